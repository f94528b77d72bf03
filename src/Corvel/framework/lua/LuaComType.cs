namespace Corvel.Lua;

/// <summary>What a <see cref="LuaCom"/> exposes of its child; values outside 1..11 expose the scene object.</summary>
public enum LuaComType
{
    GameObject = 0,
    Transform = 1,
    Button = 2,
    Image = 3,
    CorvelImage = 4,
    Text = 5,
    CorvelText = 6,
    RawImage = 7,
    InputField = 8,
    Scrollbar = 9,
    ScrollView = 10,
    MulityScroller = 11,
}
