/*
 * Compares the order in which GameEntry disposes and initialises its managers with one fixed list
 * of names. The managers are found by reflection over the static slots of GameEntry, and the list
 * is then narrowed to those found. Both orders must follow that list, except that LuaManager is
 * left out of initialisation.
 */
using Corvel.Core;

namespace Corvel.Tests.Core;

public sealed class RegistryOrderTests
{
    // The creation order of every manager of the framework; the ones built so far must keep it.
    private static readonly string[] s_RegistryOrder =
    [
        "LoggerManager", "EventManager", "TimeManager", "FsmManager", "ProcedureManager", "DataTableManager",
        "SocketManager", "HttpManager", "DataManager", "LocalizationManager", "PoolManager", "CorvelSceneManager",
        "AddressableManager", "DownloadManager", "UIManager", "LuaManager", "AudioManager", "StatisticsManager",
    ];

    private static List<string> Slots()
    {
        // Every manager slot of the registry, properties and fields alike.
        var type = typeof(GameEntry);
        var values = type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => typeof(ManagerBase).IsAssignableFrom(p.PropertyType)).Select(p => p.GetValue(null))
            .Concat(type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
                .Where(f => typeof(ManagerBase).IsAssignableFrom(f.FieldType)).Select(f => f.GetValue(null)));
        // The assertion also fails on null, so a slot that the running entry has not filled stops
        // the test here.
        return values.Select(v => Assert.IsAssignableFrom<ManagerBase>(v).GetType().Name).ToList();
    }

    [Fact]
    public void Every_manager_is_disposed_in_creation_order_and_initialised_in_it_except_the_Lua_manager()
    {
        using var entry = new EntryHost();
        var present = Slots();

        // Where keeps the sequence of the full list, so a manager that has no slot drops out
        // without disturbing the order of the rest.
        var expectedDispose = s_RegistryOrder.Where(present.Contains).ToArray();
        var expectedInit = expectedDispose.Where(n => n != "LuaManager").ToArray();

        Assert.Equal(present.Count, expectedDispose.Length); // no slot outside the registry order
        Assert.Equal(expectedDispose, GameEntry.DisposeOrder().Select(m => m.GetType().Name));
        Assert.Equal(expectedInit, GameEntry.InitOrder().Select(m => m.GetType().Name));
    }
}
