namespace Corvel.Play;

/// <summary>What every skin record has: its id, whether the player owns it, and its shop icon.</summary>
public class SkinBase
{
    public bool IsUnlock;

    /// <summary>Equal to the record's index in its array and to its tile in the shop.</summary>
    public int Id;

    public Sprite? image;

    public Sprite? Image
    {
        get => image;
        set => image = value;
    }
}
