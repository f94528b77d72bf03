namespace Corvel.Lua;

/// <summary>Reads the new value of a property as argument 1.</summary>
public delegate void LuaSetter<in T>(LuaArgs args, T self);
