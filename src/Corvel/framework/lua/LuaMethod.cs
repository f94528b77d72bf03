namespace Corvel.Lua;

/// <summary>Reads its arguments and pushes its results through <see cref="LuaArgs"/>; returns the number of results.</summary>
public delegate int LuaMethod<in T>(LuaArgs args, T self);
