using System.Text.Json.Serialization;

namespace Corvel.Core;

/// <summary>
/// The tunable numbers and identifiers of the game, read once at start from the settings file
/// (see <see cref="ParamsSettingsLoader"/>). Managers copy what they need in their Init.
/// </summary>
public partial class ParamsSettings
{
    public const string FileName = "ParamsSettings.json";

    [JsonRequired] public bool IsAdSwitch = true;
    [JsonRequired] public string WebAccountUrl = string.Empty;
    [JsonRequired] public string TestWebAccountUrl = string.Empty;
    [JsonRequired] public bool IsTest;
    [JsonRequired] public GeneralParamData[] GeneralParams = [];
    [JsonRequired] public GradeParamData[] GradeParams = [];

    /// <summary>Key of the byte scrambler shared with the servers and the bundle tool.</summary>
    [JsonRequired, JsonConverter(typeof(ScrambleKeyConverter))]
    public byte[] XorScale = [];

    /// <summary>Devices that receive test ads from the ad networks.</summary>
    public string[] AdTestDeviceIds = [];

    /// <summary>Prints the framework's diagnostic log (also switched on by CORVEL_DEV=1).</summary>
    public bool DevLog;

    /// <summary>How many log files the data directory keeps; older ones are removed at start.</summary>
    public int LogFilesKept = 10;

    /// <summary>The value of the first grade entry whose key matches (case-insensitive); 0 when none does.</summary>
    public int GetGradeParamData(string key, DeviceGrade grade)
    {
        foreach (var entry in GradeParams)
        {
            if (string.Equals(entry.Key, key, StringComparison.OrdinalIgnoreCase))
                return entry.GetValueByGrade(grade);
        }
        GameEntry.LogError("GetGradeParamData Fail key={0}", key);
        return 0;
    }

    /// <summary>The value of the first general entry whose key matches (case-insensitive); empty when none does.</summary>
    public string GetGeneralParamData(string key)
    {
        foreach (var entry in GeneralParams)
        {
            if (string.Equals(entry.Key, key, StringComparison.OrdinalIgnoreCase))
                return entry.Value;
        }
        GameEntry.LogError("GeneralParams Fail key={0}", key);
        return string.Empty;
    }
}
