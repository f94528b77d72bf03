
namespace Corvel.Lua;

/// <summary>One child component exposed to a form's script under <see cref="Name"/>.</summary>
public sealed class LuaCom
{
    public string Name = "";
    public LuaComType Type;
    public Transform? Trans;
}
