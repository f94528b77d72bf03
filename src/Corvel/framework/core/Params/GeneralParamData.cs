using System.Text.Json.Serialization;

namespace Corvel.Core;

/// <summary>A text parameter, the same on every device.</summary>
public sealed class GeneralParamData
{
    [JsonRequired] public string Key = string.Empty;
    [JsonRequired] public string Value = string.Empty;
}
