/*
 * Collects a type's members through chained calls, wrapping each typed delegate in an untyped one
 * that the binder can store and call by id.
 */
namespace Corvel.Lua;

/// <summary>Members of an exposed type are added here, each by name, with the code that serves it.</summary>
public sealed class LuaExposedType<T> : LuaExposedType where T : class
{
    internal LuaExposedType(LuaBinder binder, int id, string name) : base(binder, id, name, typeof(T)) { }

    public LuaExposedType<T> Method(string name, LuaMethod<T> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        // The cast holds because RawCall checks self against ClrType, here typeof(T), first.
        var member = new LuaExposedMember(this, name) { Call = (args, self) => method(args, (T)self) };
        member.Id = Binder.AddMember(member);
        Methods.Add(member);
        return this;
    }

    public LuaExposedType<T> Property(string name, LuaGetter<T>? get, LuaSetter<T>? set = null)
    {
        // An accessor left null stays null, so RawGet or RawSet returns an error status.
        var member = new LuaExposedMember(this, name)
        {
            Get = get is null ? null : (args, self) => get(args, (T)self),
            Set = set is null ? null : (args, self) => set(args, (T)self),
        };
        // Ids start at 1: the first member added gets 1 and sits at index 0.
        member.Id = Binder.AddMember(member);
        Properties.Add(member);
        return this;
    }
}
