namespace Corvel.Play;

/// <summary>The best result of one level: stars, whether it was ever finished perfect, and the best multiplier.</summary>
public readonly record struct LevelRecord(int Stars, bool Perfect, int BestMultiplier)
{
    /// <summary>Multiplier from which a won run earns a second star.</summary>
    public const int TwoStarMultiplier = 5;

    public bool IsWon => Stars > 0;

    /// <summary>A won run: one star, two from multiplier 5 on, three for a perfect finish.</summary>
    public static int StarsFor(int multiplier, bool perfect) => perfect ? 3 : multiplier >= TwoStarMultiplier ? 2 : 1;

    /// <summary>This record improved by a won run: each part keeps its best.</summary>
    public LevelRecord With(int multiplier, bool perfect) => new(
        Math.Max(Stars, StarsFor(multiplier, perfect)),
        Perfect || perfect,
        Math.Max(BestMultiplier, multiplier));
}
