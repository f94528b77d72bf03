using System.Text.Json.Serialization;

namespace Corvel.Core;

/// <summary>
/// Serialisation code for the settings file, made at build time: the start then reads it without the
/// reflection over its types (and their nullability) that a first read otherwise costs, about a tenth of a
/// second. The loader keeps its own options; this only supplies the type metadata.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ParamsSettings))]
internal sealed partial class ParamsJsonContext : JsonSerializerContext;
