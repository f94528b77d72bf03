namespace Corvel.Play;

/// <summary>The tags the cube probes and the start tap read.</summary>
public static class GameTags
{
    public const string Floor = "Floor";
    public const string Grade = "Grade";
    public const string Curve = "Curve";
    public const string FinishingLine = "FinishingLine";
    public const string Hand = "Hand";

    /// <summary>The name of the finish-line object that ends the sprint area.</summary>
    public const string GameOverMarker = "GameOver";
}
