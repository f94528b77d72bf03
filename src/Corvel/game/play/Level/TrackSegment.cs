using System.Numerics;

namespace Corvel.Play;

/// <summary>One laid-out piece of a track: where it starts along the centre line and in the world.</summary>
public sealed class TrackSegment
{
    public required TrackPiece Piece { get; init; }
    public required float StartDistance { get; init; }
    public required float Length { get; init; }
    public required TrackPose Start { get; init; }
    public required TrackPose End { get; init; }

    /// <summary>Centre of the circle a curve turns on; unused on straights.</summary>
    public Vector3 Centre { get; init; }

    public bool IsCurve => Piece.IsCurve;
    public float EndDistance => StartDistance + Length;
}
