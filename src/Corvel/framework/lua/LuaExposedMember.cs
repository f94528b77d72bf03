namespace Corvel.Lua;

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
