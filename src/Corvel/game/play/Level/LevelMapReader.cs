using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Play;

/// <summary>Reads level map files (JSON) and rejects maps that cannot make a playable level, naming the fault.</summary>
public static class LevelMapReader
{
    public const int MaxWallHeight = 4;

    /// <summary>The cube edge the maps are drawn for: default spacings of groups and heights count in it.</summary>
    public const float CubeEdge = 0.2f;

    private static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt key would otherwise silently fall back to a default and move things about.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    private static readonly JsonSerializerOptions s_WriteOptions = new(s_Options) { WriteIndented = true };

    public static LevelMap ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new LevelMapException($"Cannot read the level map '{path}': {e.Message}", e); }
        return Read(text, Path.GetFileName(path));
    }

    public static LevelMap Read(string json, string source)
    {
        LevelMap? map;
        try { map = JsonSerializer.Deserialize<LevelMap>(json, s_Options); }
        catch (JsonException e) { throw new LevelMapException($"Level map '{source}' is not valid: {e.Message}", e); }
        if (map is null) throw new LevelMapException($"Level map '{source}' is empty.");
        Validate(map, source);
        return map;
    }

    public static string Write(LevelMap map) => JsonSerializer.Serialize(map, s_WriteOptions);

    private static void Validate(LevelMap map, string source)
    {
        void Fail(string what) => throw new LevelMapException($"Level map '{source}': {what}");

        if (!Enum.IsDefined(map.RoadType)) Fail($"unknown road type {map.RoadType}.");
        if (map.Track.Count == 0) Fail("the track has no pieces.");
        for (int i = 0; i < map.Track.Count; i++)
        {
            var piece = map.Track[i];
            if ((piece.Straight is null) == (piece.Turn is null))
                Fail($"track piece {i + 1} must be either a straight or a turn.");
            if (piece.Straight is { } length && !(length > 0f))
                Fail($"track piece {i + 1} is a straight of length {length}; it must be longer than 0.");
        }
        if (map.Track[^1].IsCurve) Fail("the track must end with a straight that carries the finish line and the sprint area.");

        var path = new TrackPath(map.Track);
        var last = path.Segments[^1];
        if (!(map.Finish > 0f)) Fail("the finish line must lie after the start.");
        if (map.Finish < last.StartDistance)
            Fail($"the finish line at {map.Finish} must lie on the last straight, which starts at {last.StartDistance:0.##}.");
        var sprint = map.Sprint;
        if (sprint.Steps < 1) Fail("the sprint area needs at least one step.");
        if (!(sprint.StepLength > 0f) || !(sprint.Gap > 0f) || !(sprint.RunOut > 0f))
            Fail("the sprint area's gap, step length and run-out must be longer than 0.");
        if (sprint.FirstMultiplier < 1) Fail("sprint steps multiply by 1 or more.");
        if (map.SprintEnd > path.Length + 1e-3f)
            Fail($"the sprint area ends at {map.SprintEnd:0.##}, past the end of the track at {path.Length:0.##}.");
        if (map.TotalLength < 0f) Fail("the total length cannot be negative.");

        foreach (var o in map.Objects)
        {
            ValidateObject(o, map, Fail);
            // Floors, bridges and puddles are straight boxes that replace or sit on the ground.
            if (o.Kind is MapObjectKind.Floor or MapObjectKind.Bridge or MapObjectKind.Puddle
                && path.Curves.Any(curve => o.S < curve.EndDistance && o.S + o.Length > curve.StartDistance))
                Fail($"{o} reaches into a curve; floors, bridges and puddles lie on straights.");
        }
    }

    private static void ValidateObject(MapObject o, LevelMap map, Action<string> fail)
    {
        if (!Enum.IsDefined(o.Kind)) fail($"unknown object kind {o.Kind}.");
        float limit = o.Kind == MapObjectKind.Turntable ? map.SprintEnd : map.Finish;
        if (!(o.S >= 0f) || o.S + o.Length > limit)
            fail($"{o} must lie between the start and {(o.Kind == MapObjectKind.Turntable ? "the end of the sprint area" : "the finish line")} ({limit}).");
        if (o.Kind != MapObjectKind.Turntable && Math.Abs(o.X) > TrackPath.HalfWidth + 1e-4f)
            fail($"{o} lies {o.X} to the side; the track reaches {TrackPath.HalfWidth} each way.");
        if (o.H < 0) fail($"{o} cannot lie below the track.");
        switch (o.Kind)
        {
            case MapObjectKind.Cubes when o.Count < 1:
                fail($"{o} needs at least one cube.");
                break;
            case MapObjectKind.Crystals when o.Count < 1:
                fail($"{o} needs at least one crystal.");
                break;
            case MapObjectKind.Wall when o.Height is < 1 or > MaxWallHeight:
                fail($"{o} is {o.Height} blocks high; walls have 1 to {MaxWallHeight}.");
                break;
            case MapObjectKind.Floor when o.Height < 1 || !(o.Length > 0f):
            case MapObjectKind.Bridge or MapObjectKind.Puddle when !(o.Length > 0f):
                fail($"{o} needs a length (and floors a height of 1 or more).");
                break;
        }
        if (o.Kind is MapObjectKind.Cubes or MapObjectKind.Crystals)
        {
            if (o.Spacing < 0f) fail($"{o} has a spacing of {o.Spacing}; it cannot be negative.");
            // The last item of a group must still lie on the track and before the finish line.
            var (lastS, lastX, _) = o.Spots(CubeEdge).Last();
            if (lastS > limit)
                fail($"{o} runs on to s={lastS:0.##}, past the finish line ({limit}).");
            if (Math.Abs(lastX) > TrackPath.HalfWidth + 1e-4f)
                fail($"{o} reaches {lastX:0.##} to the side; the track reaches {TrackPath.HalfWidth} each way.");
        }
        if (o.Width < 0f || o.Width > TrackPath.GroundHalfWidth * 2f)
            fail($"{o} is {o.Width} wide; the track is {TrackPath.GroundHalfWidth * 2f}.");
    }
}
