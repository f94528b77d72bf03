/*
 * Checks the geometry of a TrackPath made of straights and quarter curves: where it ends, that
 * distance along it matches the way covered, and that Project undoes PoseAt with a sideways
 * offset. Each test writes its track as a short string, which Parse turns into pieces.
 */
using System.Numerics;
using Corvel.Play;

namespace Corvel.Tests.Play;

public sealed class TrackPathTests
{
    /// <summary>
    /// Anything but L or R must be a straight's length with a dot as decimal sign. Pieces are
    /// parted by one space; a second one would give an empty piece, which float.Parse rejects.
    /// </summary>
    private static TrackPiece[] Parse(string pieces) =>
        pieces.Split(' ').Select(p => p switch
        {
            "L" => TrackPiece.Curve(TurnDirection.Left),
            "R" => TrackPiece.Curve(TurnDirection.Right),
            _ => TrackPiece.Line(float.Parse(p, System.Globalization.CultureInfo.InvariantCulture)),
        }).ToArray();

    /// <summary>
    /// Traced for "10 L 8 R": 10 ahead, the left curve to (-1, 11) facing 270, 8 on to (-9, 11),
    /// then the right curve to (-10, 12) facing 0 again.
    /// </summary>
    [Theory]
    [InlineData("10", 0f, 10f, 0f)]
    [InlineData("12 L", -1f, 13f, 270f)]
    [InlineData("12 R", 1f, 13f, 90f)]
    [InlineData("10 L 8 R", -10f, 12f, 0f)]
    [InlineData("10 R 8 L", 10f, 12f, 0f)]
    [InlineData("2 R R R R", 0f, 2f, 0f)]
    public void Curves_turn_a_quarter_on_a_unit_circle(string pieces, float x, float z, float yaw)
    {
        var path = new TrackPath(Parse(pieces));
        Assert.InRange(Vector3.Distance(new Vector3(x, 0f, z), path.End.Position), 0f, 1e-4f);
        // The remainder brings the difference into -180 to 180, so a yaw of -90 counts as 270 and
        // 360 as 0.
        Assert.InRange(Math.Abs(Math.IEEERemainder(path.End.Yaw - yaw, 360.0)), 0.0, 1e-3);
    }

    [Fact]
    public void The_centre_line_has_no_jumps_and_its_length_is_walked_at_unit_speed()
    {
        var path = new TrackPath(Parse("10 L 8 R 5"));
        // The straights add up to 23, and each of the two quarter circles of radius 1 adds half of
        // pi.
        Assert.Equal(23f + MathF.PI, path.Length, 4);
        var previous = path.PoseAt(0f);
        const float step = 0.01f;
        for (float s = step; s <= path.Length; s += step)
        {
            var pose = path.PoseAt(s);
            // In a curve the straight distance between two poses is slightly shorter than the arc,
            // which the one percent allows for.
            Assert.InRange(Vector3.Distance(previous.Position, pose.Position), step * 0.99f, step * 1.01f);
            previous = pose;
        }
    }

    [Fact]
    public void Points_in_a_curve_stay_at_the_curve_radius_from_its_centre_and_project_back()
    {
        var path = new TrackPath(Parse("12 R 6"));
        var curve = path.Curves.Single();
        for (float s = curve.StartDistance; s <= curve.EndDistance; s += 0.1f)
        {
            var pose = path.PoseAt(s);
            Assert.Equal(TrackPath.CurveRadius, Vector3.Distance(pose.Position, curve.Centre), 4);
            foreach (float x in new[] { -TrackPath.HalfWidth, TrackPath.HalfWidth })
            {
                float radius = Vector3.Distance(pose.Offset(x, 0f), curve.Centre);
                // The road's edges lie 0.4 to either side of a radius of 1; which edge is the
                // inner one depends on the turn.
                Assert.InRange(radius, 0.6f - 1e-4f, 1.4f + 1e-4f);
            }
            var (distance, offset) = path.Project(pose.Offset(0.3f, 0f));
            Assert.Equal(s, distance, 3);
            Assert.Equal(0.3f, offset, 3);
        }
    }
}
