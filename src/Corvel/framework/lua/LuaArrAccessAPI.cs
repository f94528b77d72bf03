using KeraLua;

namespace Corvel.Lua;

/// <summary>
/// Makes array access objects and defines "lua_safe_pin_bind"(table, access), through which a script pins one
/// of its tables to an access object. Array access is only offered on the interpreter build whose layouts it
/// knows: <see cref="SelfTest"/> checks the version and the slot layout on a probe table first.
/// </summary>
public static class LuaArrAccessAPI
{
    public const string PinFunctionName = "lua_safe_pin_bind";

    private static readonly LuaFunction s_Pin = Pin;

    public static bool IsLuajit { get; private set; }

    /// <summary>Whether the self-test passed on the running interpreter; pinning is refused otherwise.</summary>
    public static bool IsSupported { get; private set; }

    public static void Init(bool IsJit) => IsLuajit = IsJit;

    public static LuaArrAccess CreateLuaShareAccess() => IsLuajit ? new LuaJitArrAccess() : new LuaArrAccess64();

    /// <summary>Defines the pin function on the interpreter; raises when the global cannot be set.</summary>
    public static void RegisterPinFunc(IntPtr L)
    {
        var state = KeraLua.Lua.FromIntPtr(L) ?? throw new LuaAdapterException("no interpreter at that address");
        var binder = LuaBinder.Of(L) ?? throw new LuaAdapterException("the interpreter has no binder");
        IsSupported = SelfTest(state, out var why);
        if (!IsSupported) ConsoleLog.LogError("Lua array access is off: " + why);
        binder.PushWrapped(s_Pin);
        state.SetGlobal(PinFunctionName);
        if (state.GetGlobal(PinFunctionName) != LuaType.Function)
        {
            state.Pop(1);
            throw new LuaAdapterException($"the global '{PinFunctionName}' could not be set");
        }
        state.Pop(1);
    }

    /// <summary>
    /// Checks that the interpreter is the build whose layouts the access reads: version 504, and a probe table
    /// {32167, 9527.5, -2000000} read back through the layout with the right tags and values.
    /// </summary>
    public static unsafe bool SelfTest(KeraLua.Lua state, out string? why)
    {
        ArgumentNullException.ThrowIfNull(state);
        why = null;
        if (!Environment.Is64BitProcess) { why = "not a 64-bit process"; return false; }
        if ((int)state.Version() != LuaManager.SupportedVersion) { why = $"interpreter version {state.Version()}"; return false; }
        state.CreateTable(3, 0);
        state.PushInteger(32167); state.RawSetInteger(-2, 1);
        state.PushNumber(9527.5); state.RawSetInteger(-2, 2);
        state.PushInteger(-2000000); state.RawSetInteger(-2, 3);
        var table = (LuaTableRawDef*)state.ToPointer(-1);
        bool ok = table is not null && table->RealArraySize >= 3 && table->array != IntPtr.Zero;
        if (ok)
        {
            var slots = (LuaTValue64*)table->array;
            ok = slots[0].tt == LuaTValue64.IntegerTag && slots[0].i == 32167
                && slots[1].tt == LuaTValue64.FloatTag && slots[1].n == 9527.5
                && slots[2].tt == LuaTValue64.IntegerTag && slots[2].i == -2000000;
        }
        state.Pop(1);
        if (!ok) why = "the probe table does not read back through the known layout";
        return ok;
    }

    // lua_safe_pin_bind(table, access) -> ok
    private static int Pin(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            var binder = LuaBinder.Of(luaState);
            if (binder is null) return LuaBinder.Fail(state, "no binder for this interpreter");
            if (!IsSupported) return LuaBinder.Fail(state, $"{PinFunctionName}: array access is not supported on this interpreter build");
            if (state.Type(1) != LuaType.Table) return LuaBinder.Fail(state, $"{PinFunctionName}: argument 1 must be a table, not {state.TypeName(1)}");
            if (binder.ToObject(state, 2) is not LuaArrAccess access) return LuaBinder.Fail(state, $"{PinFunctionName}: argument 2 must be an access object from CreateLuaShareAccess");
            switch (access)
            {
                case LuaArrAccess64 a64:
                    state.SetTop(1);
                    a64.Pin(state, binder.CurrentHolds);
                    break;
                default:
                    // A LuaJIT access cannot read this interpreter's tables.
                    return LuaBinder.Fail(state, $"{PinFunctionName}: {access.GetType().Name} does not match this interpreter");
            }
            state.SetTop(0);
            return LuaBinder.Succeed(state, 0);
        }
        catch (Exception e)
        {
            return LuaBinder.Fail(state, e.Message);
        }
    }
}
