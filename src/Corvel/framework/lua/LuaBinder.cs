using System.Runtime.CompilerServices;
using KeraLua;

namespace Corvel.Lua;

/// <summary>
/// The only way .NET objects reach scripts: an explicit list of exposed types, each with its listed members.
/// An exposed object is a small userdata whose locked metatable knows its type's members and nothing else, so a
/// script cannot reach reflection, other types or the interop layer's own object access.
/// Calls from scripts land in a handful of native entry points that never let a .NET exception (or an
/// interpreter error jump) cross a native Lua frame: each one returns a status first, and a small Lua
/// wrapper raises the script error at the caller's line.
/// </summary>
public sealed partial class LuaBinder
{
    private const int Magic = 0x4C756121;

    private static readonly Dictionary<IntPtr, LuaBinder> s_ByState = [];
    // Kept in fields: the interpreter holds only the native pointers of these delegates.
    private static readonly LuaFunction s_RawCall = RawCall;
    private static readonly LuaFunction s_RawGet = RawGet;
    private static readonly LuaFunction s_RawSet = RawSet;
    private static readonly LuaFunction s_RawGc = RawGc;
    private static readonly LuaFunction s_RawToString = RawToString;

    private readonly KeraLua.Lua m_State;
    private readonly List<LuaExposedType> m_Types = [];
    private readonly Dictionary<Type, LuaExposedType?> m_TypeOf = [];
    private readonly List<LuaExposedMember> m_Members = [];
    private readonly Dictionary<object, int> m_HandleOf = new(ReferenceEqualityComparer.Instance);
    private object?[] m_Objects = new object?[64];
    private int[] m_UserdataCount = new int[64];
    private readonly Stack<int> m_FreeHandles = new();
    private int m_NextHandle = 1;
    private int m_BuilderRef;
    private int m_CacheRef;
    private int m_MetasRef;
    private bool m_Sealed;

    public LuaBinder(KeraLua.Lua state)
    {
        ArgumentNullException.ThrowIfNull(state);
        m_State = state;
        lock (s_ByState) s_ByState[state.Handle] = this;
        CreateLuaSide();
    }

    /// <summary>Called with the script's name and the error text whenever a script function failed.</summary>
    public Action<string, string>? OnScriptError { get; set; }

    internal KeraLua.Lua State => m_State;

    /// <summary>The scripts this interpreter may load through <c>require</c>.</summary>
    public LuaScriptStore? Scripts { get; set; }

    /// <summary>Adds a type to the exposed list under a script-side name; members are added to what it returns.</summary>
    public LuaExposedType<T> Expose<T>(string name) where T : class
    {
        if (m_Sealed) throw new InvalidOperationException("The exposed API is complete once the first object was handed to a script.");
        var type = new LuaExposedType<T>(this, m_Types.Count + 1, name);
        m_Types.Add(type);
        m_TypeOf.Clear();
        return type;
    }

    internal int AddMember(LuaExposedMember member)
    {
        m_Members.Add(member);
        return m_Members.Count;
    }

    /// <summary>The script-side name of a .NET type (its own name when it is not exposed).</summary>
    public string ExposedName(Type type) => Find(type)?.Name ?? type.Name;

    /// <summary>Whether objects of the type (or of an exposed base type) can be handed to scripts.</summary>
    public bool IsExposed(Type type) => Find(type) is not null;

    public void Detach()
    {
        lock (s_ByState) s_ByState.Remove(m_State.Handle);
        IsDetached = true;
    }

    /// <summary>Whether the interpreter is gone: references into it are neither called nor released.</summary>
    internal bool IsDetached { get; private set; }

    private LuaExposedType? Find(Type type)
    {
        if (m_TypeOf.TryGetValue(type, out var found)) return found;
        // The nearest exposed base type: a localized text is a text to the script.
        for (var t = type; t is not null && found is null; t = t.BaseType)
            foreach (var candidate in m_Types)
                if (candidate.ClrType == t) { found = candidate; break; }
        m_TypeOf[type] = found;
        return found;
    }

    /// <summary>Pushes the object as its exposed userdata (the same one each time while it lives), or nil.</summary>
    public void Push(KeraLua.Lua state, object? value)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (value is null) { state.PushNil(); return; }
        var type = Find(value.GetType());
        if (type is null)
        {
            state.PushNil();
            Corvel.Core.GameEntry.LogError("Lua: {0} is not an exposed type; the script gets nil.", value.GetType().Name);
            return;
        }
        if (!m_MetasBuilt) Seal();
        if (!m_HandleOf.TryGetValue(value, out int handle)) handle = NewHandle(value);

        state.RawGetInteger(LuaRegistry.Index, m_CacheRef);
        if (state.RawGetInteger(-1, handle) == LuaType.UserData)
        {
            state.Remove(-2);
            return;
        }
        state.Pop(1);
        NewUserdata(state, handle, type.Id);
        state.PushCopy(-1);
        state.RawSetInteger(-3, handle);
        state.Remove(-2);
    }

    /// <summary>Pushes a number, a string, a boolean or nil as itself, anything else as an exposed object.</summary>
    public void PushValue(KeraLua.Lua state, object? value)
    {
        ArgumentNullException.ThrowIfNull(state);
        switch (value)
        {
            case null: state.PushNil(); break;
            case bool b: state.PushBoolean(b); break;
            case int i: state.PushInteger(i); break;
            case long l: state.PushInteger(l); break;
            case float f: state.PushNumber(f); break;
            case double d: state.PushNumber(d); break;
            case string text: state.PushString(text); break;
            default: Push(state, value); break;
        }
    }

    /// <summary>The exposed object at a stack index, or null when the value is not one.</summary>
    public unsafe object? ToObject(KeraLua.Lua state, int index)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Type(index) != LuaType.UserData) return null;
        int* data = (int*)NativeMethods.lua_touserdata(state.Handle, index);
        if (data is null || data[0] != Magic) return null;
        int handle = data[1];
        return handle > 0 && handle < m_Objects.Length ? m_Objects[handle] : null;
    }

    private int NewHandle(object value)
    {
        int handle = m_FreeHandles.Count > 0 ? m_FreeHandles.Pop() : m_NextHandle++;
        if (handle >= m_Objects.Length)
        {
            Array.Resize(ref m_Objects, m_Objects.Length * 2);
            Array.Resize(ref m_UserdataCount, m_UserdataCount.Length * 2);
        }
        m_Objects[handle] = value;
        m_UserdataCount[handle] = 0;
        m_HandleOf[value] = handle;
        return handle;
    }

    private unsafe void NewUserdata(KeraLua.Lua state, int handle, int typeId)
    {
        int* data = (int*)state.NewUserData(8);
        data[0] = Magic;
        data[1] = handle;
        m_UserdataCount[handle]++;
        state.RawGetInteger(LuaRegistry.Index, m_MetasRef);
        state.RawGetInteger(-1, typeId);
        state.Remove(-2);
        state.SetMetaTable(-2);
    }

    internal static LuaBinder? Of(IntPtr luaState)
    {
        lock (s_ByState)
        {
            if (s_ByState.TryGetValue(luaState, out var binder)) return binder;
        }
        // A coroutine: its binder is its main state's.
        var main = KeraLua.Lua.FromIntPtr(luaState)?.MainThread;
        if (main is null) return null;
        lock (s_ByState) return s_ByState.TryGetValue(main.Handle, out var b) ? b : null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static int Fail(KeraLua.Lua state, string message)
    {
        state.SetTop(0);
        state.PushBoolean(false);
        state.PushString(message);
        return 2;
    }

    internal static int Succeed(KeraLua.Lua state, int results)
    {
        state.PushBoolean(true);
        if (results > 0) state.Insert(-(results + 1));
        return results + 1;
    }

    // raw_call(memberId, self, ...) -> ok, result
    private static int RawCall(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            var binder = Of(luaState);
            if (binder is null) return Fail(state, "no binder for this interpreter");
            long id = state.ToInteger(1);
            if (id < 1 || id > binder.m_Members.Count) return Fail(state, "unknown member");
            var member = binder.m_Members[(int)id - 1];
            var self = binder.ToObject(state, 2);
            if (self is null || !member.Owner.ClrType.IsInstanceOfType(self))
                return Fail(state, $"{member.Owner.Name}.{member.Name} needs a {member.Owner.Name} before the arguments (call it with ':')");
            int top = state.GetTop();
            int results = member.Call!(new LuaArgs(state, binder), self);
            int pushed = state.GetTop() - top;
            return Succeed(state, Math.Min(results, pushed));
        }
        catch (Exception e)
        {
            return Fail(state, e.Message);
        }
    }

    // raw_get(memberId, self) -> ok, value
    private static int RawGet(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            var binder = Of(luaState);
            if (binder is null) return Fail(state, "no binder for this interpreter");
            var member = binder.MemberAt(state.ToInteger(1));
            var self = binder.ToObject(state, 2);
            if (member?.Get is null || self is null || !member.Owner.ClrType.IsInstanceOfType(self)) return Fail(state, "not an exposed object");
            int top = state.GetTop();
            member.Get(new LuaArgs(state, binder), self);
            return Succeed(state, state.GetTop() > top ? 1 : 0);
        }
        catch (Exception e)
        {
            return Fail(state, e.Message);
        }
    }

    // raw_set(memberId, self, value) -> ok; the value is argument 1 of the setter.
    private static int RawSet(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            var binder = Of(luaState);
            if (binder is null) return Fail(state, "no binder for this interpreter");
            var member = binder.MemberAt(state.ToInteger(1));
            var self = binder.ToObject(state, 2);
            if (member?.Set is null || self is null || !member.Owner.ClrType.IsInstanceOfType(self)) return Fail(state, "not an exposed object");
            member.Set(new LuaArgs(state, binder), self);
            return Succeed(state, 0);
        }
        catch (Exception e)
        {
            return Fail(state, e.Message);
        }
    }

    // __gc of an exposed userdata: the object is forgotten once no userdata of it is left.
    private static unsafe int RawGc(IntPtr luaState)
    {
        try
        {
            var binder = Of(luaState);
            int* data = (int*)NativeMethods.lua_touserdata(luaState, 1);
            if (binder is null || data is null || data[0] != Magic) return 0;
            binder.Release(data[1]);
            data[0] = 0;
        }
        catch (Exception e)
        {
            ConsoleLog.LogError("Lua: releasing an object failed: " + e.Message);
        }
        return 0;
    }

    private static int RawToString(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        try
        {
            var binder = Of(luaState);
            var self = binder?.ToObject(state, 1);
            string name = self is null ? "?" : binder!.ExposedName(self.GetType());
            string text = self is SceneObject o ? $"{name}: {o.Name}"
                : self is Component c ? $"{name}: {c.SceneObject.Name}"
                : name;
            state.SetTop(0);
            state.PushBoolean(true);
            state.PushString(text);
            return 2;
        }
        catch (Exception e)
        {
            return Fail(state, e.Message);
        }
    }

    private void Release(int handle)
    {
        if (handle <= 0 || handle >= m_Objects.Length || m_Objects[handle] is not { } value) return;
        if (--m_UserdataCount[handle] > 0) return;
        m_HandleOf.Remove(value);
        m_Objects[handle] = null;
        m_FreeHandles.Push(handle);
    }

    private LuaExposedMember? MemberAt(long id) => id >= 1 && id <= m_Members.Count ? m_Members[(int)id - 1] : null;

    /// <summary>Objects currently known to scripts (for tests of the release path).</summary>
    internal int LiveObjectCount => m_HandleOf.Count;
}
