using System.Text.Json;
using Corvel.Ads;
using Corvel.Core;
using Corvel.Tests.Core;
using Corvel.Tests.Harness;

namespace Corvel.Tests.Ads;

/// <summary>
/// The entry with its managers over a fresh data directory, ad networks that answer at once, and a record
/// of the ad events (3001/3002 and the offsets the tests use) and of the message tips.
/// </summary>
internal sealed class AdRig : IDisposable
{
    private static readonly ushort[] s_Offsets = [0, 100, 110];
    private readonly GameHarness m_Entry;

    public AdRig(bool adSwitch = true, float rewardedSeconds = 1f, DependencyStatus dependency = DependencyStatus.Available,
        SystemLanguage language = SystemLanguage.English)
    {
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.IsAdSwitch = adSwitch;
        settings.AudienceNetwork = new AdNetworkSettings { LoadLatency = 0f, RewardedSeconds = rewardedSeconds, InterstitialSeconds = 0.5f };
        settings.MobileAdsNetwork = new AdNetworkSettings { LoadLatency = 0f, RewardedSeconds = rewardedSeconds, InterstitialSeconds = 0.5f };
        settings.Analytics = new AnalyticsSettings { DependencyStatus = dependency, RemoteConfigSource = "" };
        m_Entry = new GameHarness(settings: settings, language: language);
        foreach (ushort offset in s_Offsets)
        {
            ushort completed = (ushort)(3001 + offset), failed = (ushort)(3002 + offset);
            GameEntry.Event.CommonEvent.AddEventListener(completed, payload => Events.Add((completed, payload)));
            GameEntry.Event.CommonEvent.AddEventListener(failed, payload => Events.Add((failed, payload)));
        }
        Ads.ShowMsgTip = key => Tips.Add(key);
        Sdk.Analytics.Configure(settings.Analytics);
        // The game configures the networks when it starts them; tests also request ads without that start.
        Sdk.Audience.Configure(settings.AudienceNetwork);
        Sdk.MobileAds.Configure(settings.MobileAdsNetwork);
    }

    public List<(ushort Key, object? Payload)> Events { get; } = new();
    public List<string> Tips { get; } = new();
    public ADManage Ads => ADManage.Instance;
    public FirebaseManage Firebase => FirebaseManage.Instance;
    public SdkServices Sdk => SdkServices.Current;
    public string DataDirectory => m_Entry.DataDirectory;

    public int Count(ushort key) => Events.Count(e => e.Key == key);

    public void Step(int frames = 1) => m_Entry.Step(frames);

    public void StepSeconds(float seconds) => m_Entry.StepSeconds(seconds);

    /// <summary>Steps frames while real time passes, for work that finishes on a worker thread.</summary>
    public void StepUntil(Func<bool> condition) => Assert.True(m_Entry.StepUntil(condition), "timed out waiting for the stand-in");

    /// <summary>Runs the service's start-up as the game scene does and waits for its callback.</summary>
    public void StartService(Action? then = null)
    {
        bool done = false;
        Firebase.Init("device", () =>
        {
            then?.Invoke();
            done = true;
        });
        StepUntil(() => done);
    }

    /// <summary>Serves "Ad_config" = <paramref name="value"/> from a file and waits until it is active.</summary>
    public void SetAdConfig(string value)
    {
        string file = Path.Combine(DataDirectory, "remote.json");
        File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, string> { ["Ad_config"] = value }));
        Sdk.Analytics.Configure(new AnalyticsSettings { RemoteConfigSource = file });
        var task = Firebase.FetchDataAsync();
        Assert.NotNull(task);
        // The continuation that activates the values runs from a later frame.
        StepUntil(() => task.IsCompleted && Equals(value, Firebase.GetRemoteConfigValue("Ad_config")));
    }

    /// <summary>Makes the start-up fetch serve "Ad_config" = <paramref name="value"/>.</summary>
    public void SetAdConfigBeforeStart(string value)
    {
        string file = Path.Combine(DataDirectory, "remote.json");
        File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, string> { ["Ad_config"] = value }));
        GameEntry.ParamsSettings.Analytics.RemoteConfigSource = file;
    }

    /// <summary>The analytics events written so far: (name, parameters as text).</summary>
    public List<(string Name, Dictionary<string, string> Parameters)> AnalyticsEvents()
    {
        string path = Sdk.Analytics.EventsPath;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var parameters = doc.RootElement.GetProperty("parameters").EnumerateObject()
                .ToDictionary(p => p.Name, p => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
            return (doc.RootElement.GetProperty("name").GetString()!, parameters);
        }).ToList();
    }

    public void Dispose() => m_Entry.Dispose();
}
