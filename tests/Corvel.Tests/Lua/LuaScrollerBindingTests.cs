/*
 * Pushes a grid into Lua as a global, assigns Lua functions to its callback and compares the
 * registry's live references with the count taken after the push.
 */
using Corvel.Lua;
using Corvel.UI;

namespace Corvel.Tests.Lua;

public sealed class LuaScrollerBindingTests
{
    [Fact]
    public void Re_assigning_a_grids_item_callback_lets_go_of_the_one_it_replaces_and_calls_only_the_newest()
    {
        using var rig = new LuaRig(main: "").Init();
        var env = rig.Env;
        var grid = new SceneObject("Grid").AddComponent<UIMultiScroller>();
        LuaManager.Binder!.Push(env.State, grid);
        env.State.SetGlobal("grid");
        int before = LuaRegistryReferences.Live(env.State);

        // Each assignment would leave one more reference if the replaced function were kept.
        env.DoString("for round = 1, 50 do grid.OnItemCreate = function(index, item) filled = round * 100 + index end end");
        Assert.Equal(before + 1, LuaRegistryReferences.Live(env.State));
        grid.OnItemCreate!.Invoke(7, grid.SceneObject);
        // The last closure has round = 50, so 50 * 100 + 7 = 5007.
        Assert.Equal(5007L, Convert.ToInt64(env["filled"], System.Globalization.CultureInfo.InvariantCulture));

        env.DoString("grid.OnItemCreate = nil");
        Assert.Null(grid.OnItemCreate);
        Assert.Equal(before, LuaRegistryReferences.Live(env.State));
        Assert.Empty(rig.Errors);
    }
}
