using System.Text;
using KeraLua;

namespace Corvel.Lua;

/// <summary>
/// The arguments of one call from a script into an exposed member, and the way back: argument 1 is the first
/// one after the object itself. Reads raise <see cref="LuaBindingException"/> with the argument's number, which
/// the binder turns into a script error at the script's line.
/// </summary>
public readonly struct LuaArgs
{
    // raw_call(id, self, a1, a2, ...): the first argument after self sits at stack index 3.
    private const int FirstArgument = 3;

    internal LuaArgs(KeraLua.Lua state, LuaBinder binder)
    {
        State = state;
        Binder = binder;
    }

    internal KeraLua.Lua State { get; }
    internal LuaBinder Binder { get; }

    /// <summary>Arguments after the object.</summary>
    public int Count => Math.Max(0, State.GetTop() - FirstArgument + 1);

    private static int Slot(int n) => FirstArgument + n - 1;

    public bool IsNil(int n) => State.IsNoneOrNil(Slot(n));

    public long Long(int n)
    {
        // Like Lua's own library: an integral float or a numeric string is an integer too.
        var value = State.ToIntegerX(Slot(n));
        return value ?? throw new LuaBindingException($"argument {n} must be an integer, not {State.TypeName(Slot(n))}");
    }

    public int Int(int n)
    {
        long value = Long(n);
        if (value < int.MinValue || value > int.MaxValue) throw new LuaBindingException($"argument {n} is out of range ({value})");
        return (int)value;
    }

    public double Number(int n)
    {
        if (!State.IsNumber(Slot(n))) throw new LuaBindingException($"argument {n} must be a number, not {State.TypeName(Slot(n))}");
        return State.ToNumber(Slot(n));
    }

    public float Float(int n) => (float)Number(n);

    public bool Bool(int n) => State.ToBoolean(Slot(n));

    /// <summary>The argument as a .NET string (allocates; for set-up paths).</summary>
    public string Text(int n)
    {
        if (State.Type(Slot(n)) != LuaType.String && !State.IsNumber(Slot(n)))
            throw new LuaBindingException($"argument {n} must be a string, not {State.TypeName(Slot(n))}");
        return State.ToString(Slot(n), false) ?? string.Empty;
    }

    /// <summary>
    /// The argument's characters decoded into <paramref name="buffer"/> without making a string; -1 when they do
    /// not fit.
    /// </summary>
    public unsafe int Chars(int n, Span<char> buffer)
    {
        if (State.Type(Slot(n)) != LuaType.String && !State.IsNumber(Slot(n)))
            throw new LuaBindingException($"argument {n} must be a string, not {State.TypeName(Slot(n))}");
        byte* bytes = NativeMethods.lua_tolstring(State.Handle, Slot(n), out var length);
        var span = new ReadOnlySpan<byte>(bytes, checked((int)length));
        if (Encoding.UTF8.GetMaxCharCount(span.Length) > buffer.Length && Encoding.UTF8.GetCharCount(span) > buffer.Length)
            return -1;
        return Encoding.UTF8.GetChars(span, buffer);
    }

    public T Object<T>(int n) where T : class =>
        Binder.ToObject(State, Slot(n)) as T
        ?? throw new LuaBindingException($"argument {n} must be a {Binder.ExposedName(typeof(T))}");

    /// <summary>The function argument kept for later calls, or null for nil.</summary>
    public LuaCallback? Function(int n)
    {
        if (IsNil(n)) return null;
        if (State.Type(Slot(n)) != LuaType.Function) throw new LuaBindingException($"argument {n} must be a function, not {State.TypeName(Slot(n))}");
        State.PushCopy(Slot(n));
        return new LuaCallback(Binder, State.Ref(LuaRegistry.Index), Binder.CurrentHolds) { ScriptName = Binder.CurrentScript };
    }

    public int Push(long value)
    {
        State.PushInteger(value);
        return 1;
    }

    public int Push(double value)
    {
        State.PushNumber(value);
        return 1;
    }

    public int Push(bool value)
    {
        State.PushBoolean(value);
        return 1;
    }

    public int Push(string? value)
    {
        if (value is null) State.PushNil(); else State.PushString(value);
        return 1;
    }

    public int PushObject(object? value)
    {
        Binder.Push(State, value);
        return 1;
    }
}
