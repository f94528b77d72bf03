namespace Corvel.UI;

/// <summary>A UI group: the object forms of the group are placed under, and the canvas order they count up from.</summary>
public sealed class UIGroup
{
    public byte Id;
    public ushort BaseOrder;
    public SceneObject? Group;
}
