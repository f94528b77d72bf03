namespace Corvel.Lua;

/// <summary>Pushes the value of a property through <see cref="LuaArgs"/>.</summary>
public delegate void LuaGetter<in T>(LuaArgs args, T self);
