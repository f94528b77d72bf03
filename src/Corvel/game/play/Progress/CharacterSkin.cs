namespace Corvel.Play;

/// <summary>A character skin: the runner model put on top of the stack.</summary>
public sealed class CharacterSkin : SkinBase
{
    /// <summary>Template of the character model.</summary>
    public ObjectTemplate? CharacterCtrl;
}
