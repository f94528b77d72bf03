using Corvel.Autoplay;
using Corvel.Play;

namespace Corvel.Tests.Autoplay;

public sealed class RoutePlannerTests
{
    // A straight track: a group beside the centre line far from any wall, a half wall on the centre line with a
    // group beside it, and a group on the centre line.
    private const string Fixture = """
        {
          "name": "Fixture", "teaches": "choices", "roadType": "line",
          "track": [{ "straight": 30 }], "finish": 24, "sprint": { "steps": 3 },
          "objects": [
            { "kind": "cubes", "s": 4, "x": 0.3, "count": 4 },
            { "kind": "cubes", "s": 11, "x": 0.3, "count": 2 },
            { "kind": "wall", "s": 12, "x": -0.25, "width": 0.5, "height": 3 },
            { "kind": "cubes", "s": 17, "count": 3 }
          ]
        }
        """;

    private static LevelMap Map => LevelMapReader.Read(Fixture, "fixture.json");

    public static TheoryData<bool, float, int> Lines => new()
    {
        // The best line takes every group: 1 + 4 + 2 (on the wall's free side) + 3; the careless one leaves the first.
        { false, 0.3f, 1 + 4 + 2 + 3 },
        { true, 0f, 1 + 2 + 3 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_best_line_steers_to_the_side_group_and_a_line_kept_to_the_centre_only_around_the_wall(bool keepsToCentre, float atSideGroup, int planned)
    {
        var route = new RoutePlanner { KeepsToCentre = keepsToCentre }.Plan(Map, startingStack: 1);

        Assert.Equal(planned, route.PlannedStack);
        Assert.InRange(route.OffsetAt(4.6f), atSideGroup - 0.1f, atSideGroup + 0.1f);
        // Both get around the wall, on its free side: past its edge at 0 by a cube's half width and more.
        Assert.True(route.OffsetAt(12f) >= 0.1f, $"the line meets the wall at x={route.OffsetAt(12f)}");
        Assert.InRange(route.OffsetAt(17.2f), -0.1f, 0.1f);
    }

    [Fact]
    public void When_no_line_reaches_the_finish_the_one_that_gets_furthest_is_run()
    {
        // A wall across the track taller than any stack that can reach it, behind a half wall with cubes beside it.
        const string doomed = """
            {
              "name": "Doomed", "teaches": "no way through", "roadType": "line",
              "track": [{ "straight": 30 }], "finish": 24, "sprint": { "steps": 3 },
              "objects": [
                { "kind": "wall", "s": 5, "x": -0.25, "width": 0.5, "height": 3 },
                { "kind": "wall", "s": 10, "height": 4 }
              ]
            }
            """;
        var route = new RoutePlanner().Plan(LevelMapReader.Read(doomed, "doomed.json"), startingStack: 1);

        Assert.Equal(0, route.PlannedStack);
        // Still around the first wall, rather than straight into it.
        Assert.True(route.OffsetAt(5f) >= 0.1f, $"the line meets the first wall at x={route.OffsetAt(5f)}");
    }
}
