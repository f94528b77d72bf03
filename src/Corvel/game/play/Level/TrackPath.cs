using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The centre line of a track laid out from its pieces: it starts at the origin heading along +Z, straights
/// run on, and each curve turns 90 degrees on a circle of <see cref="CurveRadius"/> around its centre, so a
/// runner kept within <see cref="HalfWidth"/> of the centre line stays inside the curve band [0.6, 1.4].
/// </summary>
public sealed class TrackPath
{
    public const float CurveRadius = 1f;

    /// <summary>How far the runner may stray from the centre line.</summary>
    public const float HalfWidth = 0.4f;

    /// <summary>Half the width of the ground: the runner's band plus half a cube on each side.</summary>
    public const float GroundHalfWidth = 0.5f;

    private readonly List<TrackSegment> m_Segments = [];

    public TrackPath(IEnumerable<TrackPiece> pieces)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        var pose = new TrackPose(Vector3.Zero, 0f);
        float s = 0f;
        foreach (var piece in pieces)
        {
            TrackSegment segment;
            if (piece.Turn is { } turn)
            {
                float side = turn == TurnDirection.Left ? -1f : 1f;
                var centre = pose.Position + pose.Right * (side * CurveRadius);
                var end = new TrackPose(centre + pose.Forward * CurveRadius, Normalize(pose.Yaw + side * 90f));
                segment = new TrackSegment { Piece = piece, StartDistance = s, Length = MathF.PI * 0.5f * CurveRadius, Start = pose, End = end, Centre = centre };
            }
            else
            {
                float length = piece.Straight ?? 0f;
                var end = pose with { Position = pose.Position + pose.Forward * length };
                segment = new TrackSegment { Piece = piece, StartDistance = s, Length = length, Start = pose, End = end };
            }
            m_Segments.Add(segment);
            s = segment.EndDistance;
            pose = segment.End;
        }
        Length = s;
        End = pose;
    }

    public IReadOnlyList<TrackSegment> Segments => m_Segments;

    public float Length { get; }

    public TrackPose End { get; }

    public IEnumerable<TrackSegment> Curves => m_Segments.Where(x => x.IsCurve);

    /// <summary>The segment under distance <paramref name="s"/> (a boundary belongs to the piece it starts).</summary>
    public TrackSegment SegmentAt(float s)
    {
        if (m_Segments.Count == 0) throw new InvalidOperationException("The track has no pieces.");
        foreach (var segment in m_Segments)
            if (s < segment.EndDistance) return segment;
        return m_Segments[^1];
    }

    /// <summary>The centre-line pose <paramref name="s"/> units from the start; past the end the last heading runs on.</summary>
    public TrackPose PoseAt(float s)
    {
        if (m_Segments.Count == 0) return new TrackPose(Vector3.UnitZ * s, 0f);
        var segment = SegmentAt(s);
        float along = s - segment.StartDistance;
        if (!segment.IsCurve || along >= segment.Length)
        {
            var origin = segment.IsCurve ? segment.End : segment.Start;
            float rest = segment.IsCurve ? along - segment.Length : along;
            return origin with { Position = origin.Position + origin.Forward * rest };
        }
        float side = segment.Piece.Turn == TurnDirection.Left ? -1f : 1f;
        float turned = along / CurveRadius * 180f / MathF.PI;
        var pose = new TrackPose(Vector3.Zero, Normalize(segment.Start.Yaw + side * turned));
        // The runner sits on the circle, opposite the side the centre lies on.
        return pose with { Position = segment.Centre - pose.Right * (side * CurveRadius) };
    }

    /// <summary>The distance along the track of the point of the centre line nearest <paramref name="point"/>, and how far off it lies.</summary>
    public (float Distance, float Offset) Project(Vector3 point)
    {
        float best = 0f, bestOffset = float.MaxValue;
        foreach (var segment in m_Segments)
        {
            float along;
            if (segment.IsCurve)
            {
                var d = point - segment.Centre;
                d.Y = 0f;
                float angle = MathF.Atan2(Vector3.Dot(d, segment.Start.Forward), Math.Abs(Vector3.Dot(d, segment.Start.Right)));
                along = Math.Clamp(angle, 0f, MathF.PI * 0.5f) * CurveRadius;
            }
            else
            {
                along = Math.Clamp(Vector3.Dot(point - segment.Start.Position, segment.Start.Forward), 0f, segment.Length);
            }
            var p = PoseAt(segment.StartDistance + along).Position;
            float offset = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
            if (offset < bestOffset)
            {
                bestOffset = offset;
                best = segment.StartDistance + along;
            }
        }
        return (best, bestOffset);
    }

    public static float Normalize(float yaw)
    {
        yaw %= 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
