namespace Corvel.Lua;

/// <summary>
/// A script function kept by .NET code (a click handler, an item callback). Calls never raise: a script error
/// is logged with the script's name and line. <see cref="Dispose"/> lets the interpreter collect the function.
/// </summary>
public sealed class LuaCallback : IDisposable
{
    private readonly LuaBinder m_Binder;
    private int m_Ref;

    internal LuaCallback(LuaBinder binder, int reference, LuaHolds? owner = null)
    {
        m_Binder = binder;
        m_Ref = reference;
        Owner = owner;
        owner?.Add(this, Dispose);
    }

    /// <summary>The holds of the form whose script handed the function over; its calls run as that form's code.</summary>
    internal LuaHolds? Owner { get; }

    /// <summary>Name used when a call fails; set to the script that handed the function over.</summary>
    public string ScriptName { get; set; } = "?";

    public bool IsAlive => m_Ref > 0 && !m_Binder.IsDetached;

    public bool Invoke()
    {
        if (m_Ref <= 0 || m_Binder.IsDetached) return false;
        return m_Binder.Call(m_Ref, 0, ScriptName, Owner);
    }

    public bool Invoke(object? a)
    {
        if (m_Ref <= 0 || m_Binder.IsDetached) return false;
        m_Binder.PushValue(m_Binder.State, a);
        return m_Binder.Call(m_Ref, 1, ScriptName, Owner);
    }

    public bool Invoke(object? a, object? b)
    {
        if (m_Ref <= 0 || m_Binder.IsDetached) return false;
        m_Binder.PushValue(m_Binder.State, a);
        m_Binder.PushValue(m_Binder.State, b);
        return m_Binder.Call(m_Ref, 2, ScriptName, Owner);
    }

    /// <summary>An integer and an object, without boxing: the item callbacks of the scroll lists.</summary>
    public bool Invoke(int a, object? b)
    {
        if (m_Ref <= 0 || m_Binder.IsDetached) return false;
        m_Binder.State.PushInteger(a);
        m_Binder.PushValue(m_Binder.State, b);
        return m_Binder.Call(m_Ref, 2, ScriptName, Owner);
    }

    public void Dispose()
    {
        Owner?.Remove(this);
        m_Binder.Unref(m_Ref);
        m_Ref = 0;
    }
}
