/*
 * Checks the lookups of the settings object and how strictly its loader reads JSON. The lookup
 * tests run on a small in-memory sample. The parser tests begin from one valid text and change one
 * spot of it per case, so a refusal can be put down to that change. One test goes through
 * LoadDefault and therefore depends on the content of the shipped settings, and a last one checks
 * that resetting a BaseParams brings it back to its newly constructed state.
 */
using Corvel.Core;

namespace Corvel.Tests.Core;

public sealed class ParamsSettingsTests
{
    /// <summary>
    /// Both lists hold two keys that differ only in letter case and carry different values, so the
    /// result shows which entry answered: 30 comes from the first targetFrameRate entry, 1 would
    /// come from the second.
    /// </summary>
    private static ParamsSettings Sample() => new()
    {
        GeneralParams =
        [
            new GeneralParamData { Key = "FBBannerPlacementId", Value = "first" },
            new GeneralParamData { Key = "fbbannerplacementid", Value = "second" },
        ],
        GradeParams =
        [
            new GradeParamData { Key = "targetFrameRate", LowValue = 30, MiddleValue = 45, HighValue = 60 },
            new GradeParamData { Key = "TARGETFRAMERATE", LowValue = 1, MiddleValue = 2, HighValue = 3 },
        ],
    };

    [Theory]
    [InlineData("targetFrameRate", ParamsSettings.DeviceGrade.Low, 30)]
    [InlineData("targetFrameRate", ParamsSettings.DeviceGrade.Middle, 45)]
    [InlineData("TargetFrameRate", ParamsSettings.DeviceGrade.High, 60)]   // case-insensitive, first match wins
    [InlineData("targetFrameRate", (ParamsSettings.DeviceGrade)7, 30)]     // out of range reads LowValue
    [InlineData("targetFrameRate", (ParamsSettings.DeviceGrade)(-1), 30)]
    [InlineData("unknown", ParamsSettings.DeviceGrade.High, 0)]
    public void Grade_lookup(string key, ParamsSettings.DeviceGrade grade, int expected) =>
        Assert.Equal(expected, Sample().GetGradeParamData(key, grade));

    [Theory]
    [InlineData("FBBannerPlacementId", "first")]
    [InlineData("FBBANNERPLACEMENTID", "first")]
    [InlineData("nothing", "")]
    public void General_lookup(string key, string expected) =>
        Assert.Equal(expected, Sample().GetGeneralParamData(key));

    [Fact]
    public void Shipped_file_has_every_grade_key_the_managers_read()
    {
        var settings = ParamsSettingsLoader.LoadDefault();
        string[] keys =
        [
            "targetFrameRate", "Pool_ReleaseClassObjectInterval", "Pool_ReleaseAssetBundleInterval",
            "Pool_ReleaseAssetInterval", "Download_Retry", "Download_RoutineCount", "Download_FlushSize",
            "Http_Retry", "Http_RetryInterval", "UI_PoolMaxCount", "UI_Expire", "UI_ClearInterval", "Lua_DataTableLife",
        ];
        foreach (var grade in Enum.GetValues<ParamsSettings.DeviceGrade>())
        {
            // An unknown key reads as 0, so a value above zero proves that the key is present and
            // was given a usable number for this grade.
            foreach (string key in keys)
                Assert.True(settings.GetGradeParamData(key, grade) > 0, $"{key} / {grade}");
            // The shipped frame rate is the same for each grade, so changing it for a single grade
            // means changing this check too.
            Assert.Equal(60, settings.GetGradeParamData("targetFrameRate", grade));
        }
        Assert.Equal(SecurityUtil.KeyLength, settings.XorScale.Length);
        Assert.True(settings.IsAdSwitch);
        Assert.False(settings.IsTest);
    }

    private const string Valid = """
        {
          "IsAdSwitch": true,
          "WebAccountUrl": "http://a/",
          "TestWebAccountUrl": "http://b/",
          "IsTest": false,
          "GeneralParams": [ { "Key": "k", "Value": "v" } ],
          "GradeParams": [ { "Key": "g", "LowValue": 1, "MiddleValue": 2, "HighValue": 3 } ],
          "XorScale": [1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22]
        }
        """;

    [Fact]
    public void Valid_text_parses()
    {
        var settings = ParamsSettingsLoader.Parse(Valid, "test.json");
        Assert.Equal("v", settings.GetGeneralParamData("k"));
        Assert.Equal(3, settings.GetGradeParamData("g", ParamsSettings.DeviceGrade.High));
        // AdTestDeviceIds and DevLog do not occur in the text, so they are optional and fall back
        // to an empty collection and false, whereas leaving out IsTest is refused.
        Assert.Empty(settings.AdTestDeviceIds);
        Assert.False(settings.DevLog);
    }

    /// <summary>
    /// Each case gives the text to find, its replacement and a fragment the message must contain.
    /// Types are not converted: a quoted "3" is refused where a number belongs. Dropping 22 leaves
    /// 21 scramble values, and 256 is one above the largest byte.
    /// </summary>
    [Theory]
    [InlineData("\"IsTest\": false,", "\"IsTest\": nope,", "line 5")]                       // malformed JSON
    [InlineData("\"IsTest\": false,", "\"IsTest\": 3,", "line 5")]                          // wrong type
    [InlineData("\"IsTest\": false,", "\"IsTset\": false,", "IsTset")]                      // misspelt key
    [InlineData("\"IsTest\": false,", "", "IsTest")]                                        // missing key
    [InlineData("\"HighValue\": 3", "\"HighValue\": \"3\"", "line 7")]
    [InlineData("21,22]", "21]", "21 values")]                                              // short scramble key
    [InlineData("21,22]", "21,256]", "0 to 255")]
    [InlineData("\"WebAccountUrl\": \"http://a/\"", "\"WebAccountUrl\": null", "line 3")]
    [InlineData("[ { \"Key\": \"k\", \"Value\": \"v\" } ]", "[ null ]", "GeneralParams")]
    public void Faults_name_the_file_the_line_and_the_problem(string find, string replace, string expected)
    {
        string text = Valid.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, so this stops a case from
        // silently testing the valid text after Valid has been edited.
        Assert.NotEqual(Valid, text);

        var e = Assert.Throws<ParamsSettingsException>(() => ParamsSettingsLoader.Parse(text, "bad.json"));

        Assert.Contains("bad.json", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);   // one line, not an echo of the rest of the file
    }

    // Values the services would only trip over later are refused when the file is read.
    [Theory]
    [InlineData("\"Analytics\": { \"EventsFileName\": \"logs/analytics.jsonl\" },", "Analytics.EventsFileName")]
    [InlineData("\"Analytics\": { \"FetchTimeoutSeconds\": 1e12 },", "Analytics.FetchTimeoutSeconds")]
    [InlineData("\"Analytics\": { \"RemoteConfigSource\": \"http://\" },", "Analytics.RemoteConfigSource")]
    [InlineData("\"Analytics\": { \"RemoteConfigSource\": \"http://127.0.0.1:99999/\" },", "Analytics.RemoteConfigSource")]
    [InlineData("\"LogFilesKept\": 0,", "LogFilesKept")]
    public void Settings_the_services_could_not_use_are_refused_at_load(string insert, string expected)
    {
        // Each inserted fragment ends in a comma, so the JSON stays well formed and only the value
        // itself can cause the refusal. If nothing were inserted, Parse would succeed and the
        // Throws check would fail.
        string text = Valid.Replace("\"IsTest\": false,", "\"IsTest\": false, " + insert, StringComparison.Ordinal);

        var e = Assert.Throws<ParamsSettingsException>(() => ParamsSettingsLoader.Parse(text, "bad.json"));

        Assert.Contains("bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Missing_file_is_named()
    {
        using var dir = new TestSupport.TempDirectory();
        string path = Path.Combine(dir.Path, "ParamsSettings.json");
        // The new directory holds no such file, and the message must carry the full path, not just
        // the file name.
        var e = Assert.Throws<ParamsSettingsException>(() => ParamsSettingsLoader.Load(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void BaseParams_reset_clears_everything()
    {
        var p = new BaseParams
        {
            IntParam1 = 1, IntParam5 = 5, FloatParam1 = 1f, FloatParam5 = 5f, ULongParam1 = 1, ULongParam5 = 5,
            StringParam1 = "a", StringParam5 = "e", Vector3Param1 = new System.Numerics.Vector3(1, 2, 3),
        };
        p.Reset();
        // Equivalent compares the public members by value, so a new instance serves as the
        // definition of the cleared state.
        Assert.Equivalent(new BaseParams(), p);
    }
}
