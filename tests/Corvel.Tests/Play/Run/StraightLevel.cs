using Corvel.Play;

namespace Corvel.Tests.Play.Run;

/// <summary>
/// The shipped content with one more map, a straight level whose cubes lie on the centre line (the shipped
/// levels put theirs beside it, for the player to steer to): a run that never steers still collects cubes.
/// </summary>
public static class StraightLevel
{
    /// <summary>The level that plays the straight map: the one after the shipped maps.</summary>
    public static int Level => Corvel.Tests.Play.LevelRig.Content.BuiltInMapCount + 1;

    private const string Map = """
        {
          "name": "Straight", "teaches": "cubes on the centre line", "roadType": "line",
          "track": [{ "straight": 50 }], "finish": 44, "sprint": { "steps": 5 },
          "objects": [
            { "kind": "cubes", "s": 3, "x": 0.3, "count": 3 },
            { "kind": "wall", "s": 4.5, "x": -0.25, "width": 0.5, "height": 1 },
            { "kind": "cubes", "s": 7, "x": 0.2, "count": 3 },
            { "kind": "cubes", "s": 11, "x": -0.2, "count": 3 },
            { "kind": "cubes", "s": 15, "count": 4 },
            { "kind": "cubes", "s": 19, "count": 2 },
            { "kind": "cubes", "s": 25, "x": -0.25, "count": 2 },
            { "kind": "cubes", "s": 34, "count": 2 },
            { "kind": "cubes", "s": 39, "count": 2 }
          ]
        }
        """;

    public static LevelContent Content()
    {
        var content = LevelContent.Load();
        content.Extend([LevelMapReader.Read(Map, "straight.json")], []);
        return content;
    }
}
