/*
 * Keeps one integer per device grade under a key; deserialization fails when any of the four
 * fields is missing.
 */
using System.Text.Json.Serialization;

namespace Corvel.Core;

/// <summary>An integer parameter with one value per device grade.</summary>
public sealed class GradeParamData
{
    [JsonRequired] public string Key = string.Empty;
    [JsonRequired] public int LowValue;
    [JsonRequired] public int MiddleValue;
    [JsonRequired] public int HighValue;

    /// <summary>
    /// A grade outside the enum gets LowValue, as Low does.
    /// </summary>
    public int GetValueByGrade(ParamsSettings.DeviceGrade grade) => grade switch
    {
        ParamsSettings.DeviceGrade.Middle => MiddleValue,
        ParamsSettings.DeviceGrade.High => HighValue,
        _ => LowValue,
    };
}
