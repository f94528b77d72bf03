using System.Text.Json.Serialization;

namespace Corvel.Play;

/// <summary>
/// Serialisation code for the level content files, made at build time: reading them then starts without the
/// reflection and code generation that a first read otherwise costs (about a tenth of a second at start-up).
/// The readers keep their own options (names, enums, strictness); this only supplies the type metadata. The
/// content types have settable properties: generated code would give an init-only property that a file leaves
/// out its type's default instead of the property's own.
/// </summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(LevelMap))]
[JsonSerializable(typeof(Dictionary<RoadType, List<TrackPiece>>))]
[JsonSerializable(typeof(EnvironmentDefinition[]))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
