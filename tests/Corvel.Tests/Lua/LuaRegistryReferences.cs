using KeraLua;

namespace Corvel.Tests.Lua;

/// <summary>
/// Counts the live references of the interpreter's registry (what luaL_ref handed out and luaL_unref has not
/// taken back). Lua 5.4 chains freed references from registry[3], the free list's head, each entry holding
/// the next free one; live references are the other integer keys above it.
/// </summary>
public static class LuaRegistryReferences
{
    private const int FreeListHead = 3;

    public static int Live(KeraLua.Lua state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var free = new HashSet<long>();
        state.RawGetInteger(LuaRegistry.Index, FreeListHead);
        long next = state.IsInteger(-1) ? state.ToInteger(-1) : 0;
        state.Pop(1);
        while (next > 0 && free.Add(next))
        {
            state.RawGetInteger(LuaRegistry.Index, next);
            next = state.IsInteger(-1) ? state.ToInteger(-1) : 0;
            state.Pop(1);
        }

        int live = 0;
        state.PushNil();
        while (state.Next((int)LuaRegistry.Index))
        {
            if (state.IsInteger(-2) && state.ToInteger(-2) > FreeListHead && !free.Contains(state.ToInteger(-2))) live++;
            state.Pop(1);
        }
        return live;
    }
}
