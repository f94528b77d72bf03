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

    public static TheoryData<int, bool> ShippedLevels
    {
        get
        {
            var data = new TheoryData<int, bool>();
            for (int level = 1; level <= Corvel.Tests.Play.LevelRig.Content.Maps.Count; level++)
                foreach (bool keepsToCentre in new[] { false, true }) data.Add(level, keepsToCentre);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_line_of_a_shipped_level_is_the_one_a_search_of_every_wall_choice_finds(int level, bool keepsToCentre)
    {
        var map = Corvel.Tests.Play.LevelRig.Content.Maps[level - 1];
        foreach (int startingStack in new[] { 1, 4 })
            AssertSameLine(map, keepsToCentre, startingStack, $"level {level}");
    }

    [Fact]
    public void The_line_of_random_maps_is_the_one_a_search_of_every_wall_choice_finds()
    {
        // Close, overlapping and doubled walls, walls at the very start and past what a stack survives, floors
        // that raise the track under walls and cubes: the cases where sharing the line up to a wall could go wrong.
        var random = new Random(20261225);
        for (int i = 0; i < 60; i++)
        {
            string json = RandomMap(random, i);
            var map = LevelMapReader.Read(json, $"random{i}.json");
            foreach (bool keepsToCentre in new[] { false, true })
                AssertSameLine(map, keepsToCentre, 1 + random.Next(4), json);
        }
    }

    private static void AssertSameLine(LevelMap map, bool keepsToCentre, int startingStack, string what)
    {
        var planner = new RoutePlanner { KeepsToCentre = keepsToCentre };
        var route = planner.Plan(map, startingStack);
        var (offsets, stack, crystals) = ExhaustiveRoutePlanner.Plan(planner, map, startingStack);
        string context = $"{what}, centre {keepsToCentre}, start {startingStack}";
        Assert.True((stack, crystals) == (route.PlannedStack, route.PlannedCrystals),
            $"{context}: planned {route.PlannedStack} cubes and {route.PlannedCrystals} crystals, the reference {stack} and {crystals}");
        Assert.True(offsets.AsSpan().SequenceEqual(route.Offsets), $"{context}: the line differs from the reference");
    }

    private static string RandomMap(Random random, int index)
    {
        var objects = new List<string>();
        float[] xs = [-0.3f, -0.25f, -0.15f, 0f, 0.15f, 0.25f, 0.3f];
        float F(float v) => MathF.Round(v, 2);
        string X() => F(xs[random.Next(xs.Length)]).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string N(float v) => F(v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int walls = 1 + random.Next(6);
        float s = index % 3 == 0 ? 0.2f : 1f + (float)random.NextDouble() * 2f;
        for (int w = 0; w < walls; w++)
        {
            string wall = $$"""{ "kind": "wall", "s": {{N(s)}}, "x": {{X()}}, "width": {{N(0.3f + 0.1f * random.Next(3))}}, "height": {{1 + random.Next(4)}}, "h": {{(random.Next(3) == 0 ? 1 : 0)}} }""";
            objects.Add(wall);
            if (random.Next(6) == 0) objects.Add(wall);
            if (random.Next(3) == 0) objects.Add($$"""{ "kind": "cubes", "s": {{N(MathF.Max(0f, s - 1f))}}, "x": {{X()}}, "count": {{1 + random.Next(5)}} }""");
            if (random.Next(4) == 0) objects.Add($$"""{ "kind": "crystals", "s": {{N(s + 0.5f)}}, "x": {{X()}}, "count": {{1 + random.Next(3)}} }""");
            s += random.Next(3) == 0 ? 0.3f + 0.1f * random.Next(4) : 1.5f + (float)random.NextDouble() * 3f;
        }
        if (random.Next(2) == 0) objects.Add($$"""{ "kind": "floor", "s": {{N(1f + (float)random.NextDouble() * 10f)}}, "length": 2, "height": 1 }""");
        if (random.Next(3) == 0) objects.Add($$"""{ "kind": "puddle", "s": {{N(s + 0.5f)}}, "length": 0.8 }""");
        if (random.Next(3) == 0) objects.Add($$"""{ "kind": "magnet", "s": {{N(s + 1.5f)}}, "x": {{X()}} }""");
        if (random.Next(4) == 0) objects.Add($$"""{ "kind": "wall", "s": {{N(s + 2f)}}, "height": {{1 + random.Next(4)}} }""");
        objects.Add($$"""{ "kind": "cubes", "s": {{N(s + 3f)}}, "x": {{X()}}, "count": {{1 + random.Next(4)}} }""");
        return $$"""
            { "name": "Random{{index}}", "teaches": "walls", "roadType": "line", "track": [{ "straight": 50 }], "finish": 40,
              "sprint": { "steps": 3 }, "objects": [{{string.Join(", ", objects)}}] }
            """;
    }
}
