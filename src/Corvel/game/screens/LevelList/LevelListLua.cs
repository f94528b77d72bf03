using Corvel.Lua;

namespace Corvel.Screens;

/// <summary>The game's part of the exposed API: what the level list script reads of the levels.</summary>
public static class LevelListLua
{
    public static void Expose(LuaBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Expose<LevelListData>("LevelList")
            .Property("LevelCount", (a, d) => a.Push(d.LevelCount))
            .Property("CurrLevel", (a, d) => a.Push(d.CurrLevel))
            .Property("RecordStride", (a, d) => a.Push(LevelListData.RecordStride))
            .Method("FillRecords", (a, d) => a.Push(d.FillRecords(a.Object<LuaArrAccess>(1))));
    }
}
