/*
 * Tests how JSON text becomes a map or a list of environments, and how bad text is refused. One
 * valid map serves as the base: it is read once as it stands, and the broken cases each replace
 * one fragment of it, so a single mistake is at work at a time. Failures have to surface as
 * LevelMapException with the source's name in the message, and the tables also pin down the reason
 * given.
 */
using Corvel.Play;

namespace Corvel.Tests.Play;

public sealed class LevelMapReaderTests
{
    /// <summary>
    /// The curve covers s 12 to about 13.57 and the last straight ends near 33.57, which the broken
    /// cases count on. They also search for fragments of this text character by character, so a
    /// change of spacing or numbers here must be carried over to them. The comment and the trailing
    /// comma are part of what has to be accepted.
    /// </summary>
    private const string Valid = """
        {
          "name": "Test",
          "roadType": "left",
          "track": [{ "straight": 12 }, { "turn": "left" }, { "straight": 20 }],
          "finish": 25,
          "sprint": { "steps": 5, "stepLength": 0.6, "gap": 1, "runOut": 1.5 },
          "objects": [
            // comments are allowed
            { "kind": "cubes", "s": 3, "count": 3, "layout": "across" },
            { "kind": "wall", "s": 6, "height": 4 },
            { "kind": "puddle", "s": 16, "length": 1 },
            { "kind": "crystals", "s": 20, "x": -0.2, "h": 2, "count": 4, "spacing": 0.5 },
          ]
        }
        """;

    [Fact]
    public void A_valid_map_reads_with_defaults_filled_in()
    {
        var map = LevelMapReader.Read(Valid, "test.json");
        Assert.Equal(RoadType.Left, map.RoadType);
        Assert.Equal(3, map.Track.Count);
        Assert.Equal(TurnDirection.Left, map.Track[1].Turn);
        Assert.Equal(CubeLayout.Across, map.Objects[0].Layout);
        var line = map.Objects[3];
        // The text gives this line no layout, so Along is the default being checked, as is the
        // first multiplier of 1 below.
        Assert.Equal((MapObjectKind.Crystals, 20f, -0.2f, 2, 4, 0.5f, CubeLayout.Along), (line.Kind, line.S, line.X, line.H, line.Count, line.Spacing, line.Layout));
        Assert.Equal(1, map.Sprint.FirstMultiplier);
        Assert.Equal(25f, map.ProgressLength);
        // Finish, gap, steps and run-out add up: 25 + 1 + 3 + 1.5 = 30.5, which fits on the track.
        Assert.Equal(25f + 1f + 5 * 0.6f + 1.5f, map.SprintEnd, 4);

        // What is written reads back the same.
        var again = LevelMapReader.Read(LevelMapReader.Write(map), "again.json");
        // Comparing the written texts covers what Write puts out without needing the map types to
        // compare by value.
        Assert.Equal(LevelMapReader.Write(map), LevelMapReader.Write(again));
    }

    /// <summary>
    /// Each row holds the fragment to find, its replacement and part of the expected message.
    /// Several sit just past a limit: 20 steps end at 25 + 1 + 12 + 1.5 = 39.5, beyond the track's
    /// 33.57; a finish at 10 lies before the curve; a puddle from 11.5 to 12.5 crosses the curve's
    /// start at 12; four crystals from 23.6 at 0.5 apart end at 25.1, past the finish at 25; and
    /// four across from -0.2 at 0.3 apart end at 0.7, outside the 0.4 half width. A null list is
    /// reported by its JSON path, a null entry by its index.
    /// </summary>
    [Theory]
    [InlineData("\"finish\": 25,", "\"finsh\": 25,", "finsh")]
    [InlineData("\"roadType\": \"left\"", "\"roadType\": \"sideways\"", "not valid")]
    [InlineData("{ \"straight\": 20 }]", "{ \"straight\": 20 }, { \"turn\": \"left\" }]", "end with a straight")]
    [InlineData("{ \"straight\": 12 }", "{ \"straight\": 0 }", "longer than 0")]
    [InlineData("{ \"turn\": \"left\" }", "{ \"turn\": \"left\", \"straight\": 3 }", "either a straight or a turn")]
    [InlineData("\"finish\": 25", "\"finish\": 10", "last straight")]
    [InlineData("\"steps\": 5", "\"steps\": 20", "past the end of the track")]
    [InlineData("\"steps\": 5", "\"steps\": 0", "at least one step")]
    [InlineData("\"height\": 4", "\"height\": 5", "1 to 4")]
    [InlineData("\"s\": 6, \"height\": 4", "\"s\": 24.5, \"height\": 1, \"length\": 1", "finish line")]
    [InlineData("\"s\": 3, \"count\": 3", "\"s\": 3, \"x\": 0.5, \"count\": 3", "to the side")]
    [InlineData("\"s\": 3, \"count\": 3", "\"s\": 3, \"count\": 0", "at least one cube")]
    [InlineData("\"s\": 16, \"length\": 1", "\"s\": 11.5, \"length\": 1", "reaches into a curve")]
    [InlineData("\"s\": 16, \"length\": 1", "\"s\": 16", "needs a length")]
    [InlineData("\"count\": 4, \"spacing\": 0.5", "\"count\": 0, \"spacing\": 0.5", "at least one crystal")]
    [InlineData("\"count\": 4, \"spacing\": 0.5", "\"count\": 4, \"spacing\": -0.5", "cannot be negative")]
    [InlineData("\"s\": 20, \"x\": -0.2", "\"s\": 23.6, \"x\": -0.2", "past the finish line")]
    [InlineData("\"spacing\": 0.5 }", "\"spacing\": 0.3, \"layout\": \"across\" }", "to the side")]
    [InlineData("\"s\": 3, \"count\": 3, \"layout\": \"across\"", "\"s\": 3, \"x\": 0.2, \"count\": 3, \"layout\": \"across\"", "to the side")]
    [InlineData("\"s\": 3, \"count\": 3, \"layout\": \"across\"", "\"s\": 24.5, \"count\": 3", "past the finish line")]
    // Crafted maps: nulls where the build needs values, and counts and sizes no level has.
    [InlineData("[{ \"straight\": 12 }, { \"turn\": \"left\" }, { \"straight\": 20 }]", "null", "$.track")]
    [InlineData("[{ \"straight\": 12 }, { \"turn\": \"left\" }, { \"straight\": 20 }]", "[{ \"straight\": 12 }, null, { \"straight\": 20 }]", "track[1] is null")]
    [InlineData("\"sprint\": { \"steps\": 5, \"stepLength\": 0.6, \"gap\": 1, \"runOut\": 1.5 }", "\"sprint\": null", "$.sprint")]
    [InlineData("\"objects\": [", "\"objects\": null, \"x\": [", "$.objects")]
    [InlineData("// comments are allowed", "null,", "objects[0] is null")]
    [InlineData("\"s\": 3, \"count\": 3", "\"s\": 3, \"count\": 2147483647", "at most 256")]
    [InlineData("\"s\": 3, \"count\": 3, \"layout\": \"across\"", "\"s\": 3, \"count\": 3000000, \"layout\": \"stack\"", "at most 256")]
    [InlineData("\"s\": 3, \"count\": 3", "\"s\": 3, \"h\": 100000, \"count\": 3", "at most 64")]
    [InlineData("\"steps\": 5", "\"steps\": 2147483647", "1 to 64")]
    [InlineData("{ \"straight\": 20 }]", "{ \"straight\": 1e30 }]", "at most 1000")]
    [InlineData("\"s\": 16, \"length\": 1", "\"s\": 16, \"length\": 1e30", "not a finite number in range")]
    public void A_broken_map_is_refused_with_the_reason(string find, string replace, string reason)
    {
        // Replace returns the text unchanged when it finds nothing, so a stale fragment is caught
        // here instead of showing up as a map that was wrongly accepted.
        Assert.Contains(find, Valid);
        // Throws wants this exact exception type, so errors from the JSON parser have to arrive
        // wrapped in it.
        var e = Assert.Throws<LevelMapException>(() => LevelMapReader.Read(Valid.Replace(find, replace), "broken.json"));
        Assert.Contains("broken.json", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Three ways to hold no map: text that is not JSON at all, JSON that yields null, and JSON of
    /// the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void Text_that_is_no_map_is_refused(string text)
    {
        var e = Assert.Throws<LevelMapException>(() => LevelMapReader.Read(text, "odd.json"));
        Assert.Contains("odd.json", e.Message);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        // The fresh GUID makes sure that no such file exists in the temporary folder.
        var path = Path.Combine(Path.GetTempPath(), "no-such-level-" + Guid.NewGuid().ToString("N") + ".json");
        var e = Assert.Throws<LevelMapException>(() => LevelMapReader.ReadFile(path));
        Assert.Contains(path, e.Message);
    }

    /// <summary>
    /// The texts are arrays of environments, so a place begins with the entry's index. As with
    /// maps, a null list is named by its path, such as $[0].colors, and a null inside a list by its
    /// position, such as colors[0]. A count is refused above 2000, and an unknown scenery name is
    /// refused rather than replaced by a default.
    /// </summary>
    [Theory]
    [InlineData("[null]", "[0] is null")]
    [InlineData("[{ \"name\": \"a\", \"colors\": [null] }]", "colors[0] is null")]
    [InlineData("[{ \"name\": \"a\", \"colors\": null }]", "$[0].colors")]
    [InlineData("[{ \"name\": \"a\", \"count\": 2147483647 }]", "from 0 to 2000")]
    [InlineData("[{ \"name\": \"a\", \"light\": [1, 1] }]", "light colour")]
    [InlineData("[{ \"name\": \"a\", \"light\": null }]", "$[0].light")]
    [InlineData("[{ \"name\": \"a\", \"accents\": [null] }]", "accents[0] is null")]
    [InlineData("[{ \"name\": \"a\", \"water\": [0, 2, 0] }]", "water colour")]
    [InlineData("[{ \"name\": \"a\", \"scenery\": \"lava\" }]", "$[0].scenery")]
    public void Broken_environments_are_refused_with_the_file_the_place_and_the_reason(string text, string reason)
    {
        const string path = "Levels/Environments";
        var e = Assert.Throws<LevelMapException>(() => EnvironmentBuilder.Parse(text, path));
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
