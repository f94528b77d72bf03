/*
 * Runs the simulated ad SDK inside a test engine and checks load timing, show outcomes, input
 * hiding, fill rules and banner visibility. A test creates its TestHost first, because
 * SdkServices.Current belongs to the running host, and then configures the ad network before it
 * loads anything. Ad events are counted by handlers while the host is stepped, since loads and
 * shows progress only as frames advance. Pointer tests press through the host's input and read the
 * result from the engine's input, the side a game would see.
 */
using System.Numerics;
using TestSupport;
using Xunit;

namespace Platform.Tests.Sdk;

public sealed class SimulatedAdTests
{
    /// <summary>
    /// Needs a live TestHost, whose services it configures. Settings passed in replace these
    /// defaults as a whole and are not merged with them, so a test that sets only LoadLatency does
    /// not get the 2 s rewarded length used here.
    /// </summary>
    private static SdkServices Services(AdNetworkSettings? settings = null)
    {
        var services = SdkServices.Current;
        services.MobileAds.Configure(settings ?? new AdNetworkSettings { LoadLatency = 0.5f, RewardedSeconds = 2f, InterstitialSeconds = 1f });
        return services;
    }

    [Fact]
    public void Load_reports_after_the_latency_and_never_inside_the_call()
    {
        using var host = new TestHost();
        var services = Services();
        var ad = new MobileRewardedAd("video");
        int loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;

        ad.LoadAd(new MobileAdRequest());
        Assert.Equal(0, loaded);
        // The first step stops at 0.3 s, short of the 0.5 s latency; the next brings the total to
        // about 0.7 s, so the event must fall between the two checks.
        host.StepSeconds(0.3f);
        Assert.Equal(0, loaded);
        host.StepSeconds(0.4f);
        Assert.Equal(1, loaded);
        Assert.True(ad.IsLoaded());
    }

    [Theory]
    [InlineData(AdShowOutcome.Complete, 1, 0)]
    [InlineData(AdShowOutcome.CloseEarly, 0, 0)]
    [InlineData(AdShowOutcome.FailToShow, 0, 1)]
    public void Rewarded_video_pays_only_when_it_runs_to_the_end(AdShowOutcome outcome, int rewards, int showFailures)
    {
        using var host = new TestHost();
        var services = Services();
        // The outcome is queued before Show, so the show plays out as scripted without any pointer
        // input.
        services.MobileAds.ScriptShows(outcome);
        var ad = new MobileRewardedAd("video");
        int rewarded = 0, closed = 0, failed = 0, opened = 0;
        ad.OnUserEarnedReward += (_, _) => rewarded++;
        ad.OnAdClosed += (_, _) => closed++;
        ad.OnAdFailedToShow += (_, _) => failed++;
        ad.OnAdOpening += (_, _) => opened++;
        ad.LoadAd(new MobileAdRequest());
        host.StepSeconds(0.6f);

        ad.Show();
        // Three seconds outlast the 2 s rewarded video, so every outcome has finished before the
        // counts are read.
        host.StepSeconds(3f);

        Assert.Equal(rewards, rewarded);
        Assert.Equal(showFailures, failed);
        // A show that fails neither opens nor closes, so both counts are 1 - showFailures: 1 for
        // Complete and CloseEarly, 0 for FailToShow.
        Assert.Equal(1 - showFailures, closed);
        Assert.Equal(1 - showFailures, opened);
        // Whatever the outcome, the screen is released and the loaded ad is used up, so showing
        // again takes another LoadAd.
        Assert.Null(services.Screen.FullScreen);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Close_button_forfeits_the_reward_and_a_press_elsewhere_is_a_click()
    {
        using var host = new TestHost();
        var services = Services();
        var ad = new MobileRewardedAd("video");
        int rewarded = 0, closed = 0, clicks = 0;
        ad.OnUserEarnedReward += (_, _) => rewarded++;
        ad.OnAdClosed += (_, _) => closed++;
        ad.OnAdLeavingApplication += (_, _) => clicks++;
        ad.LoadAd(new MobileAdRequest());
        host.StepSeconds(0.6f);
        ad.Show();
        host.Step();
        Assert.Same(ad, services.Screen.FullScreen);

        int w = host.Engine.Screen.Width, h = host.Engine.Screen.Height;
        // Pointer y counts from the bottom; the layout from the top.
        host.Host.Input.Press(new Vector2(w / 2f, h / 2f));
        // Press and release each get a frame of their own, so the overlay sees a complete gesture
        // before the next one starts.
        host.Step();
        host.Host.Input.Release();
        host.Step();
        var close = AdOverlayLayout.CloseButton(w, h);
        // Aims at the middle of the button and flips y. With h = 600, a button at Y = 10 and
        // Height = 40, the result is 600 - (10 + 20) = 570.
        var pos = new Vector2(close.X + close.Width / 2, h - (close.Y + close.Height / 2));
        host.Host.Input.Press(pos);
        host.Step();
        host.Host.Input.Release();
        // Steps past the 2 s the video would have run, so a reward still paid after the early
        // close would be counted.
        host.StepSeconds(3f);

        Assert.Equal(1, clicks);
        Assert.Equal(1, closed);
        Assert.Equal(0, rewarded);
    }

    /// <summary>
    /// The two banner rows differ only in height: 0.98 from the top hits the bottom banner and is
    /// hidden, while 0.5 misses it and reaches the game. The "none" row shows that an ordinary
    /// press does get through.
    /// </summary>
    [Theory]
    [InlineData("interstitial", 0.5f, 0.5f, false)]
    [InlineData("banner", 0.5f, 0.98f, false)]
    [InlineData("banner", 0.5f, 0.5f, true)]
    [InlineData("none", 0.5f, 0.5f, true)]
    public void A_press_on_an_ad_is_hidden_from_the_game_for_the_whole_gesture(string shown, float x, float yFromTop, bool gameSees)
    {
        using var host = new TestHost();
        // The 30 s length keeps the interstitial on screen for the whole gesture; if it ended
        // early, the later frames would reach the game.
        Services(new AdNetworkSettings { LoadLatency = 0f, InterstitialSeconds = 30f });
        if (shown == "interstitial")
        {
            var ad = new MobileInterstitialAd("inter");
            ad.LoadAd(new MobileAdRequest());
            host.Step(2);
            ad.Show();
        }
        else if (shown == "banner")
        {
            var banner = new MobileBannerView("banner", 300, 50, AdPosition.Bottom);
            banner.LoadAd(new MobileAdRequest());
            host.Step(2);
            banner.Show();
        }
        host.Step(2);
        // Checks the setup before the press: something must be on screen in all cases but "none",
        // or the hidden-input result would prove nothing.
        Assert.Equal(shown == "none", SdkServices.Current.Screen is { FullScreen: null, Banner: null });

        var input = host.Engine.Input;
        bool seen = false;
        // Converts the fraction from the top into one from the bottom: 0.98 becomes 0.02 of the
        // screen height.
        host.Host.Input.Press(new Vector2(host.Engine.Screen.Width * x, host.Engine.Screen.Height * (1f - yFromTop)));
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            // Accumulates over all three held frames, and the release frame below, so a leak in a
            // single frame is enough to fail the ad cases.
            seen |= input.PointerDown || input.PointerHeld || input.TouchCount > 0;
        }
        host.Host.Input.Release();
        host.Step();
        seen |= input.PointerUp;
        host.Step();

        Assert.Equal(gameSees, seen);
    }

    /// <summary>
    /// FailAllLoads overrides even a full fill rate, and a rate of 0 fails without it. Only the
    /// rates 1 and 0 are used, so no case depends on chance.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(false, 0f, false)]
    public void Fill_follows_failure_injection_and_fill_rate(bool failAll, float fillRate, bool fills)
    {
        using var host = new TestHost();
        Services(new AdNetworkSettings { LoadLatency = 0f, FailAllLoads = failAll, FillRate = fillRate });
        var ad = new MobileInterstitialAd("inter");
        string? error = null;
        ad.OnAdFailedToLoad += (_, e) => error = e.Message;
        ad.LoadAd(new MobileAdRequest());
        host.Step(2);
        Assert.Equal(fills, ad.IsLoaded());
        Assert.Equal(fills, error is null);
    }

    [Fact]
    public void Scripted_loads_come_first_and_destroyed_ads_report_nothing()
    {
        using var host = new TestHost();
        var services = Services(new AdNetworkSettings { LoadLatency = 0.1f });
        // Queues a single failing load. The first LoadAd uses it up and the second falls back to
        // the settings, which gives one failure and one load.
        services.MobileAds.ScriptLoads(false);
        var ad = new MobileInterstitialAd("inter");
        int failures = 0, loads = 0;
        ad.OnAdFailedToLoad += (_, _) => failures++;
        ad.OnAdLoaded += (_, _) => loads++;
        ad.LoadAd(new MobileAdRequest());
        host.StepSeconds(0.2f);
        ad.LoadAd(new MobileAdRequest());
        host.StepSeconds(0.2f);
        Assert.Equal((1, 1), (failures, loads));

        var gone = new MobileInterstitialAd("other");
        // Adds to the same counter as the first ad, so the final 2 is the earlier 1 plus one event
        // from this ad.
        gone.OnAdLoaded += (_, _) => loads++;
        gone.LoadAd(new MobileAdRequest());
        host.StepSeconds(0.2f);
        // Loaded, but the callback is still queued when the ad is destroyed.
        gone.Destroy();
        host.Step(2);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Banner_stays_hidden_until_shown_and_is_drawn_while_visible()
    {
        using var host = new TestHost();
        var services = Services(new AdNetworkSettings { LoadLatency = 0f });
        var banner = new MobileBannerView("banner", 300, 50, AdPosition.Bottom);
        banner.LoadAd(new MobileAdRequest());
        // Hidden before the load can complete, so the ad must arrive (HasAd) without putting the
        // banner on screen.
        banner.Hide();
        host.Step(2);
        Assert.True(banner.HasAd);
        Assert.Null(services.Screen.Banner);
        banner.Show();
        // Checked without a step in between: Show and Hide change the screen's banner at once.
        Assert.Same(banner, services.Screen.Banner);
        banner.Hide();
        Assert.Null(services.Screen.Banner);
    }

    [Fact]
    public void A_new_engine_gets_fresh_stand_ins()
    {
        SdkServices first;
        using (var host = new TestHost())
        {
            first = SdkServices.Current;
            Assert.Same(first, SdkServices.Existing);
        }
        using var next = new TestHost();
        // Must come before Current is read, because reading Current creates the services while
        // Existing only reports them.
        Assert.Null(SdkServices.Existing);
        Assert.NotSame(first, SdkServices.Current);
    }
}
