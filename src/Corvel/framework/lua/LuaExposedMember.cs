namespace Corvel.Lua;

/// <summary>Reads its arguments and pushes its results through <see cref="LuaArgs"/>; returns the number of results.</summary>
public delegate int LuaMethod<in T>(LuaArgs args, T self);

/// <summary>Pushes the value of a property through <see cref="LuaArgs"/>.</summary>
public delegate void LuaGetter<in T>(LuaArgs args, T self);

/// <summary>Reads the new value of a property as argument 1.</summary>
public delegate void LuaSetter<in T>(LuaArgs args, T self);

/// <summary>One exposed member: a method (called with ':'), or a property with a getter, a setter or both.</summary>
internal sealed class LuaExposedMember
{
    public LuaExposedMember(LuaExposedType owner, string name) { Owner = owner; Name = name; }

    public LuaExposedType Owner { get; }
    public string Name { get; }
    public int Id { get; set; }
    public Func<LuaArgs, object, int>? Call { get; set; }
    public Action<LuaArgs, object>? Get { get; set; }
    public Action<LuaArgs, object>? Set { get; set; }
}
