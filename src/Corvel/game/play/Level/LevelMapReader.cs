/*
 * Turns level map JSON into a checked LevelMap. ReadFile loads the text, Read deserialises it, and
 * Validate then checks the map as a whole and passes each entry of its object list to
 * ValidateObject. The first rule broken ends the read with a LevelMapException that names the
 * source; I/O and JSON errors are wrapped in the same type. The order of the checks matters, since
 * later ones index, lay out or enumerate data that earlier ones have shown to be present and
 * bounded.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Play;

/// <summary>Reads level map files (JSON) and rejects maps that cannot make a playable level, naming the fault.</summary>
public static class LevelMapReader
{
    public const int MaxWallHeight = 4;

    // Bounds far above what a level needs; they keep a crafted map from taking minutes or gigabytes to build.
    public const int MaxTrackPieces = 256;
    public const int MaxObjects = 4096;
    public const int MaxGroupCount = 256;
    public const int MaxLayer = 64;
    public const int MaxSprintSteps = 64;
    public const int MaxMultiplier = 1000;
    /// <summary>
    /// Bounds a single straight, an object's length and spacing, and each length of the sprint
    /// area; a whole track may be longer.
    /// </summary>
    public const float MaxLength = 1000f;
    public const long MaxFileBytes = 4 << 20;

    /// <summary>The cube edge the maps are drawn for: default spacings of groups and heights count in it.</summary>
    public const float CubeEdge = 0.2f;

    private static readonly JsonSerializerOptions s_Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
        // "track": null and the like are refused with their path, as a missing value would crash the build.
        RespectNullableAnnotations = true,
        // A misspelt key would otherwise silently fall back to a default and move things about.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        TypeInfoResolver = LevelJsonContext.Default,
    };

    /// <summary>
    /// Must stay below s_Options: static fields are initialised in textual order, so above it the
    /// copy constructor would receive null and throw.
    /// </summary>
    private static readonly JsonSerializerOptions s_WriteOptions = new(s_Options) { WriteIndented = true };

    public static LevelMap ReadFile(string path)
    {
        string text;
        try
        {
            // Checking the size first keeps an oversized file from being loaded. The
            // LevelMapException thrown here does not match the filter below and leaves unwrapped,
            // while a missing file raises an IOException and is wrapped.
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new LevelMapException($"Level map '{path}' is {length} bytes long; a map holds at most {MaxFileBytes}.");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelMapException($"Cannot read the level map '{path}': {e.Message}", e);
        }
        return Read(text, Path.GetFileName(path));
    }

    public static LevelMap Read(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Text can also arrive without ReadFile, as it does from LevelPack, so the limit is
        // applied here too, counted in characters.
        if (json.Length > MaxFileBytes) throw new LevelMapException($"Level map '{source}' is {json.Length} characters long; a map holds at most {MaxFileBytes}.");
        LevelMap? map;
        try { map = JsonSerializer.Deserialize<LevelMap>(json, s_Options); }
        catch (JsonException e) { throw new LevelMapException($"Level map '{source}' is not valid: {e.Message}", e); }
        if (map is null) throw new LevelMapException($"Level map '{source}' is empty.");
        Validate(map, source);
        return map;
    }

    /// <summary>
    /// Runs no validation, so a map that Read would refuse is still written.
    /// </summary>
    public static string Write(LevelMap map) => JsonSerializer.Serialize(map, s_WriteOptions);

    private static void Validate(LevelMap map, string source)
    {
        // Always throws, so the code after a failed check never sees the faulty value.
        // ValidateObject receives it as a delegate, which keeps the source name in its messages.
        void Fail(string what) => throw new LevelMapException($"Level map '{source}': {what}");

        if (!Enum.IsDefined(map.RoadType)) Fail($"unknown road type {map.RoadType}.");
        if (map.Track.Count == 0) Fail("the track has no pieces.");
        if (map.Track.Count > MaxTrackPieces) Fail($"the track has {map.Track.Count} pieces; a map has at most {MaxTrackPieces}.");
        if (map.Objects.Count > MaxObjects) Fail($"there are {map.Objects.Count} objects; a map has at most {MaxObjects}.");
        // RespectNullableAnnotations covers properties but not list elements, so "track": [null]
        // passes the deserialiser and would crash the loop below.
        int nullPiece = map.Track.IndexOf(null!);
        if (nullPiece >= 0) Fail($"track[{nullPiece}] is null; every track piece is a straight or a turn.");
        int nullObject = map.Objects.IndexOf(null!);
        if (nullObject >= 0) Fail($"objects[{nullObject}] is null.");
        for (int i = 0; i < map.Track.Count; i++)
        {
            var piece = map.Track[i];
            if ((piece.Straight is null) == (piece.Turn is null))
                Fail($"track piece {i + 1} must be either a straight or a turn.");
            if (piece.Straight is { } length && !(length > 0f && length <= MaxLength))
                Fail($"track piece {i + 1} is a straight of length {length}; it must be longer than 0 and at most {MaxLength}.");
        }
        if (map.Track[^1].IsCurve) Fail("the track must end with a straight that carries the finish line and the sprint area.");

        // Laid out only after the pieces are checked. Segments match track pieces one to one, so
        // the last segment is the closing straight.
        var path = new TrackPath(map.Track);
        var last = path.Segments[^1];
        // The negated comparison also refuses NaN, which a plain "Finish <= 0" would let through.
        if (!(map.Finish > 0f)) Fail("the finish line must lie after the start.");
        if (map.Finish < last.StartDistance)
            Fail($"the finish line at {map.Finish} must lie on the last straight, which starts at {last.StartDistance:0.##}.");
        var sprint = map.Sprint;
        if (sprint.Steps < 1) Fail("the sprint area needs at least one step.");
        if (sprint.Steps > MaxSprintSteps) Fail($"the sprint area has {sprint.Steps} steps; it needs 1 to {MaxSprintSteps}.");
        if (!InLength(sprint.StepLength) || !InLength(sprint.Gap) || !InLength(sprint.RunOut))
            Fail($"the sprint area's gap, step length and run-out must be longer than 0 and at most {MaxLength}.");
        if (sprint.FirstMultiplier is < 1 or > MaxMultiplier) Fail($"sprint steps multiply by 1 to {MaxMultiplier}.");
        // With the default sprint area (gap 1, six steps of 0.6, run-out 1.5) this needs 6.1 units
        // after the finish, so on a track 20 long the finish can lie at 13.9 at most. The small
        // tolerance absorbs rounding in the float sums.
        if (map.SprintEnd > path.Length + 1e-3f)
            Fail($"the sprint area ends at {map.SprintEnd:0.##}, past the end of the track at {path.Length:0.##}.");
        if (!(map.TotalLength >= 0f && map.TotalLength <= MaxLength * MaxTrackPieces)) Fail("the total length must be 0 or more (and finite).");

        foreach (var o in map.Objects)
        {
            // Runs first so that the overlap test below works on checked numbers. That test is
            // strict: with a curve starting at 5, a floor at 4 of length 1 only touches it and
            // passes, while a length of 1.1 is refused.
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
        if (!float.IsFinite(o.X) || !InLength(o.Length, zero: true) || !(o.Spacing <= MaxLength) || !float.IsFinite(o.Width))
            fail($"{o} has a position, length, spacing or width that is not a finite number in range.");
        if (o.H > MaxLayer || o.Height > MaxLayer) fail($"{o} is stacked {Math.Max(o.H, o.Height)} high; at most {MaxLayer}.");
        if (o.Count > MaxGroupCount) fail($"{o} has {o.Count} items; a group has at most {MaxGroupCount}.");
        // A turntable may stand in the sprint area, so it is measured against that area's end and
        // is exempt from the sideways limit below.
        float limit = o.Kind == MapObjectKind.Turntable ? map.SprintEnd : map.Finish;
        if (!(o.S >= 0f) || o.S + o.Length > limit)
            fail($"{o} must lie between the start and {(o.Kind == MapObjectKind.Turntable ? "the end of the sprint area" : "the finish line")} ({limit}).");
        if (o.Kind != MapObjectKind.Turntable && Math.Abs(o.X) > TrackPath.HalfWidth + 1e-4f)
            fail($"{o} lies {o.X} to the side; the track reaches {TrackPath.HalfWidth} each way.");
        if (o.H < 0) fail($"{o} cannot lie below the track.");
        // The group cases must come before the Spots call below, because Last throws on the empty
        // sequence that a count of 0 gives.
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
            // Spacing is not negative here, so the last item is the farthest along and to the
            // right, and the first was checked above. Five cubes along from s=10 at the default
            // spacing of 0.4 end at 11.6; five across from x=-0.4 at 0.2 end at 0.4, the edge of
            // the track, and a sixth would be refused.
            if (lastS > limit)
                fail($"{o} runs on to s={lastS:0.##}, past the finish line ({limit}).");
            if (Math.Abs(lastX) > TrackPath.HalfWidth + 1e-4f)
                fail($"{o} reaches {lastX:0.##} to the side; the track reaches {TrackPath.HalfWidth} each way.");
        }
        if (o.Width < 0f || o.Width > TrackPath.GroundHalfWidth * 2f)
            fail($"{o} is {o.Width} wide; the track is {TrackPath.GroundHalfWidth * 2f}.");
    }

    private static bool InLength(float value, bool zero = false) => (zero ? value >= 0f : value > 0f) && value <= MaxLength;
}
