/*
 * Keeps the opening track pieces of each road type, looked up by type. Parse is the way in from
 * JSON: it deserialises a dictionary of piece lists, refuses any layout that breaks the rules, and
 * only then builds the instance. Faults in the text and lookups of an absent road type both
 * surface as LevelMapException, so call Has first where a missing layout is acceptable.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Play;

/// <summary>
/// The fixed part of each road type's track: the pieces up to the end of its last curve. Every map of a road
/// type begins with these pieces (its key points are laid out on them) and runs straight on after them.
/// </summary>
public sealed class RoadLayouts
{
    /// <summary>The resource name of the layouts in the level content folder.</summary>
    public const string AssetName = "Roads";

    private readonly Dictionary<RoadType, IReadOnlyList<TrackPiece>> m_Layouts;

    /// <summary>
    /// Copies the dictionary but not the lists in it, so entries added to the argument later are
    /// not seen, while changes to a list are. The pieces are not checked here; Parse does that.
    /// </summary>
    public RoadLayouts(IReadOnlyDictionary<RoadType, IReadOnlyList<TrackPiece>> layouts)
    {
        ArgumentNullException.ThrowIfNull(layouts);
        m_Layouts = new Dictionary<RoadType, IReadOnlyList<TrackPiece>>(layouts);
    }

    /// <summary>
    /// Sorted by the enum's numeric value, so Line comes first whatever the order in the JSON.
    /// </summary>
    public IEnumerable<RoadType> RoadTypes => m_Layouts.Keys.Order();

    public bool Has(RoadType roadType) => m_Layouts.ContainsKey(roadType);

    public IReadOnlyList<TrackPiece> Pieces(RoadType roadType) =>
        m_Layouts.TryGetValue(roadType, out var pieces) ? pieces
            : throw new LevelMapException($"There is no road layout for the road type {roadType}.");

    /// <summary>
    /// Unlike the map reader's options, these do not allow trailing commas.
    /// </summary>
    private static readonly JsonSerializerOptions s_JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        TypeInfoResolver = LevelJsonContext.Default,
    };

    public static RoadLayouts Parse(string json, string source)
    {
        Dictionary<RoadType, List<TrackPiece>>? raw;
        try
        {
            raw = JsonSerializer.Deserialize<Dictionary<RoadType, List<TrackPiece>>>(json, s_JsonOptions);
        }
        catch (JsonException e) { throw new LevelMapException($"Road layouts '{source}' are not valid: {e.Message}", e); }
        if (raw is null) throw new LevelMapException($"Road layouts '{source}' are empty.");
        foreach (var (type, pieces) in raw)
        {
            if (pieces is null || pieces.Count > LevelMapReader.MaxTrackPieces)
                throw new LevelMapException($"Road layouts '{source}': the layout of {type} must be a list of at most {LevelMapReader.MaxTrackPieces} pieces.");
            // The null test comes first because the later ones read the piece. In the pattern
            // "and" binds tighter than "or": a straight must be absent, or above 0 and within the
            // limit, so 0.5 passes and 0 does not.
            if (pieces.Any(p => p is null || (p.Straight is null) == (p.Turn is null) || !(p.Straight is null or > 0f and <= LevelMapReader.MaxLength)))
                throw new LevelMapException($"Road layouts '{source}': every piece of {type} must be a straight longer than 0 or a turn.");
            // An empty list is accepted and stands for a road without curves; the count test also
            // guards the index from the end.
            if (pieces.Count > 0 && !pieces[^1].IsCurve)
                throw new LevelMapException($"Road layouts '{source}': the layout of {type} must end with its last curve.");
        }
        return new RoadLayouts(raw.ToDictionary(kv => kv.Key, kv => (IReadOnlyList<TrackPiece>)kv.Value));
    }
}
