namespace Corvel.Play;

/// <summary>One piece of a track: a straight of <see cref="Straight"/> units, or a 90-degree <see cref="Turn"/>.</summary>
public sealed class TrackPiece
{
    public float? Straight { get; set; }
    public TurnDirection? Turn { get; set; }

    public bool IsCurve => Turn is not null;

    public static TrackPiece Line(float length) => new() { Straight = length };
    public static TrackPiece Curve(TurnDirection direction) => new() { Turn = direction };

    public override string ToString() => Turn is { } t ? $"turn {t}" : $"straight {Straight}";
}
