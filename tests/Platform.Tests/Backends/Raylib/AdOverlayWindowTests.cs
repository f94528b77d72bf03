/*
 * Draws a banner and a rewarded video through AdOverlay in a real window and checks the result by
 * counting pixels. Shoot does the common work: it opens a window host, sets up the ad services,
 * requests the ads, runs ten frames and returns the saved frame as a Picture. The tests then count
 * pixels of a given colour inside rectangles, most of them taken from AdOverlayLayout, the rest
 * worked out from the window size. The thresholds are loose, so they show that something was drawn
 * in a place, not its exact shape.
 */
using TestSupport;
using Xunit;

namespace Platform.Tests.Backends.Raylib;

/// <summary>Draws the ads in a real window; needs a display (the test command runs under xvfb-run -a).</summary>
public sealed class AdOverlayWindowTests
{
    // Shows the rewarded video as soon as it has loaded.
    private sealed class ShowWhenLoaded : Behaviour
    {
        /// <summary>
        /// Set only after AddComponent has returned, so Update has to cope with null.
        /// </summary>
        public MobileRewardedAd? Ad;

        protected override void Update()
        {
            if (Ad is { } ad && ad.IsLoaded()) ad.Show();
        }
    }

    /// <summary>
    /// The {0} is where the number of seconds goes; a replacement text has to keep it for the
    /// countdown to show.
    /// </summary>
    private static readonly AdOverlayTexts s_Chinese = new()
    {
        Banner = "广告", Interstitial = "广告", Rewarded = "奖励视频", ClosesIn = "{0} 秒后关闭", RewardIn = "{0} 秒后获得奖励",
    };

    /// <summary>
    /// Gives the picture of the tenth frame, with the banner alone or with a rewarded video as
    /// well. Texts and language left null keep the defaults.
    /// </summary>
    private static Picture Shoot(bool fullScreen, AdOverlayTexts? texts = null, SystemLanguage? language = null)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "Window tests need a display: run them under xvfb-run -a.");
        using var data = new TempDirectory();
        using var shot = new TempDirectory();
        var path = Path.Combine(shot.Path, "frame.png");
        using (var host = new WindowHost(data.Path, language, audio: new SilentAudioOutput()))
        {
            host.Renderer.AddOverlay(new AdOverlay());
            // Read after the host has been created, so the settings below go to the services in
            // use while it runs.
            var services = SdkServices.Current;
            if (texts is not null) services.Screen.Texts = texts;
            // Without latency the ads can load and appear within the ten frames, and thirty
            // seconds keep the countdown running when the picture is taken.
            services.MobileAds.Configure(new AdNetworkSettings { LoadLatency = 0f, RewardedSeconds = 30f });
            var banner = new MobileBannerView("banner-test", 300, 50, AdPosition.Bottom);
            banner.LoadAd(new MobileAdRequest());
            banner.Show();
            if (fullScreen)
            {
                var video = new MobileRewardedAd("video-test");
                video.LoadAd(new MobileAdRequest());
                // The video cannot be shown here, before any frame has run, so a component waits
                // for it inside the frame loop.
                new SceneObject("Shower").AddComponent<ShowWhenLoaded>().Ad = video;
            }
            host.Run(10, path);
        }
        return Picture.Load(path);
    }

    [WindowFact]
    public void The_banner_strip_is_drawn_along_the_bottom()
    {
        var picture = Shoot(fullScreen: false);
        int w = picture.Width, h = picture.Height;
        var strip = AdOverlayLayout.BannerStrip(w, h);
        static bool White((byte R, byte G, byte B) c) => c.R > 235 && c.G > 235 && c.B > 235;
        // The four numbers are left, top, right and bottom, not a size. White must fill more than
        // half of the strip's area: for a strip 800 wide and 50 high, over 20,000 pixels.
        Assert.True(picture.Count(White, 0, (int)strip.Y + 4, w, h) > w * strip.Height / 2, "no banner strip at the bottom");
        // Searches from two thirds down to just above the strip and allows less than one full row
        // of white, which leaves room for stray light pixels.
        Assert.True(picture.Count(White, 0, h * 2 / 3, w, (int)strip.Y - 2) < w, "the banner colour shows above the strip");
    }

    [WindowFact]
    public void A_rewarded_video_covers_the_window_with_its_countdown_and_close_button()
    {
        var picture = Shoot(fullScreen: true);
        int w = picture.Width, h = picture.Height;
        static bool Dark((byte R, byte G, byte B) c) => c.R < 40 && c.G < 40 && c.B < 50;
        // Half the window is enough, since the texts, the bar and the button cover part of the
        // dark background.
        Assert.True(picture.Count(Dark, 0, 0, w, h) > w * h / 2, "the full-screen ad does not cover the window");
        // The countdown bar's reward colour and the white text of the countdown.
        Assert.True(picture.Count(c => c.R > 200 && c.G > 150 && c.B < 60) + picture.Count(c => c.R > 60 && c.R < 90 && c.B > 70 && c.B < 90) > 100, "no countdown bar");
        var close = AdOverlayLayout.CloseButton(w, h);
        Assert.True(picture.Count(c => c.R > 200 && c.G > 200 && c.B > 200, (int)close.X, (int)close.Y, (int)(close.X + close.Width), (int)(close.Y + close.Height)) > 10, "no close button");
        // The banner is not drawn over a full-screen ad.
        var strip = AdOverlayLayout.BannerStrip(w, h);
        // Same area as in the banner test, with the opposite result: less than one row's worth of
        // white.
        Assert.True(picture.Count(c => c.R > 235 && c.G > 235 && c.B > 235, 0, (int)strip.Y + 4, w, h) < w, "the banner shows through");
    }

    [WindowFact]
    public void The_words_set_on_the_ad_screen_are_drawn_in_place_of_the_english_ones()
    {
        // One language for both, so that only the words differ (a Chinese system language also picks the font).
        var english = Shoot(fullScreen: true, language: SystemLanguage.ChineseSimplified);
        var chinese = Shoot(fullScreen: true, s_Chinese, SystemLanguage.ChineseSimplified);
        int w = english.Width, h = english.Height;
        static bool Bright((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;
        // The title band (a third down) and the countdown band (below the bar at 60 %) both carry text in
        // either language, and the two languages draw different glyphs there.
        foreach (var (top, bottom) in new[] { (h / 3, h / 3 + w / 16 * 2), ((int)(h * 0.6f) + 10, (int)(h * 0.6f) + 10 + w / 8) })
        {
            // In a window of 1280 by 720 the two bands are rows 240 to 400 and 442 to 602. Both
            // pictures must have text there first, or a missing text would pass for a different
            // one.
            int inEnglish = english.Count(Bright, 0, top, w, bottom);
            int inChinese = chinese.Count(Bright, 0, top, w, bottom);
            Assert.True(inEnglish > 50 && inChinese > 50, $"no text between y={top} and {bottom} ({inEnglish} / {inChinese} bright pixels)");
            // Compares pixel by pixel, because two different texts can have the same number of
            // bright pixels.
            int differing = 0;
            for (int y = top; y < bottom; y++)
                for (int x = 0; x < w; x++)
                    if (Bright(english[x, y]) != Bright(chinese[x, y])) differing++;
            Assert.True(differing > 50, $"the texts between y={top} and {bottom} do not change with the words set");
        }
    }
}
