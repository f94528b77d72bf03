namespace Corvel.Play;

/// <summary>Result of a run so far. A run that ends while the result is <see cref="None"/> is a failure.</summary>
public enum GameResult
{
    None = 0,
    Sprint = 1,
    Victory = 2,
    Failing = 3,
}
