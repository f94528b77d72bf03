namespace Corvel.Lua;

/// <summary>A named group of exposed components; the name only describes it.</summary>
public sealed class LuaComGroup
{
    public string Name = "";
    public LuaCom?[] LuaComs = [];
}
