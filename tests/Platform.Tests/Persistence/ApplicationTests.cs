/*
 * Covers application-level services: where the data directory is, how languages are parsed, the
 * device id, the one-engine rule and layer names. Directory resolution and language parsing are
 * called directly with plain inputs. The other tests need a running host, because Application,
 * Layers and Time are static fronts for the current engine, and they dispose it so that the next
 * test can start its own.
 */
using System.Globalization;
using TestSupport;

namespace Platform.Tests.Persistence;

public class ApplicationTests
{
    /// <summary>
    /// The rows go down the order of precedence: flag, environment variable, XDG_DATA_HOME, then
    /// .local/share under the home directory. A relative XDG path and an empty variable are both
    /// treated as unset. The application's folder, with the space taken out of its name, is added
    /// only to the last two.
    /// </summary>
    [Theory]
    [InlineData("/flag", "/env", "/xdg", "/home/u", "/flag")]
    [InlineData(null, "/env", "/xdg", "/home/u", "/env")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/CorvelRunner")]
    [InlineData(null, null, "relative", "/home/u", "/home/u/.local/share/CorvelRunner")]
    [InlineData(null, "", null, "/home/u", "/home/u/.local/share/CorvelRunner")]
    public void The_data_directory_comes_from_the_flag_the_environment_or_the_desktop_convention(
        string? flag, string? env, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home,
        };
        // The lookup is passed in as a function, so the cases do not touch the real process
        // environment.
        Assert.Equal(expected, DataDirectory.Resolve(flag, "Corvel Runner", name => environment.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Enum names match regardless of case. For Chinese the region or script picks the variant, so
    /// zh_TW gives Traditional, while a bare zh stays the general Chinese value.
    /// </summary>
    [Theory]
    [InlineData("English", SystemLanguage.English)]
    [InlineData("chinesetraditional", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("fr", SystemLanguage.French)]
    public void Languages_parse_from_names_and_cultures(string text, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguageParser.Parse(text));

    /// <summary>
    /// The text "3" matters because Enum.Parse would accept a number; here only names and cultures
    /// count.
    /// </summary>
    [Theory]
    [InlineData("Klingon")]
    [InlineData("3")]
    [InlineData("")]
    public void Unknown_languages_are_refused_with_the_accepted_names(string text)
    {
        var error = Assert.Throws<FormatException>(() => SystemLanguageParser.Parse(text));
        Assert.Contains("English", error.Message);
    }

    [Fact]
    public void The_system_language_follows_the_culture_unless_overridden()
    {
        Assert.Equal(SystemLanguage.ChineseTraditional, SystemLanguageParser.FromCulture(CultureInfo.GetCultureInfo("zh-TW")));
        using var host = new TestHost(language: SystemLanguage.ChineseSimplified);
        Assert.Equal(SystemLanguage.ChineseSimplified, Application.SystemLanguage);
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_directory()
    {
        using var dir = new TempDirectory();
        string first;
        using (new HeadlessHost(dir.Path))
            first = Application.DeviceUniqueIdentifier;
        using (new HeadlessHost(dir.Path))
            Assert.Equal(first, Application.DeviceUniqueIdentifier);
        Assert.Equal(32, first.Length);

        // An id file with unusable content must be replaced by a new id, not handed out as it
        // stands.
        File.WriteAllText(Path.Combine(dir.Path, "device-id"), "not an id");
        using (new HeadlessHost(dir.Path))
            Assert.NotEqual("not an id", Application.DeviceUniqueIdentifier);
    }

    [Fact]
    public void Only_one_engine_runs_at_a_time_and_none_is_current_after_disposal()
    {
        using (var host = new TestHost())
        {
            // The first host is still alive here, so creating a second must throw.
            Assert.Throws<InvalidOperationException>(() => new HeadlessHost(host.DataDirectory));
            Application.Quit();
            // Quit was requested before Run, so none of the 10 allowed frames is run.
            Assert.Equal(0, host.Host.Run(maxFrames: 10));
        }
        Assert.False(Engine.IsRunning);
        Assert.Throws<InvalidOperationException>(() => Time.DeltaTime);
    }

    [Fact]
    public void Layers_have_engine_names_and_masks_refuse_unknown_names()
    {
        using var host = new TestHost();
        host.Engine.Layers.SetName(8, "Cube");
        Assert.Equal(5, Layers.NameToLayer("UI"));
        // A mask sets the bit at each layer's index: 256 for layer 8 and 32 for layer 5, giving
        // 288.
        Assert.Equal((1 << 8) | (1 << 5), Layers.GetMask("Cube", "UI"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Throws<ArgumentException>(() => Layers.GetMask("Nope"));
        Assert.Throws<ArgumentException>(() => host.Engine.Layers.SetName(9, "Cube"));
        // Layers are bit positions in an int mask, so 31 is the highest and 32 is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("x").Layer = 32);
    }
}
