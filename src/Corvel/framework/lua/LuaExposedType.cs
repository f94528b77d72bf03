/*
 * Describes one exposed type to the binder, which matches ClrType against an object's class and
 * then its base classes, and uses Id to pick the userdata's metatable.
 */
namespace Corvel.Lua;

/// <summary>An exposed type: its script-side name and its members.</summary>
public abstract class LuaExposedType
{
    private protected LuaExposedType(LuaBinder binder, int id, string name, Type clrType)
    {
        Binder = binder;
        Id = id;
        Name = name;
        ClrType = clrType;
    }

    internal LuaBinder Binder { get; }
    public int Id { get; }
    public string Name { get; }
    public Type ClrType { get; }
    internal List<LuaExposedMember> Methods { get; } = [];
    internal List<LuaExposedMember> Properties { get; } = [];
}
