using System.Numerics;
using Platform.Rendering;
using Platform.Sdk;
using Platform.Sdk.Ads;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

using Color = Raylib_cs.Color;

/// <summary>
/// Draws what the stand-in ad networks put on screen, over the game: the banner strip at the bottom and the
/// full-screen interstitial or rewarded video with its countdown and close button, in the UI's fonts and with
/// the words the game set on <see cref="AdScreen.Texts"/>. Call it last in a frame.
/// </summary>
public static class AdOverlayRenderer
{
    private static readonly Color s_Backdrop = new(12, 14, 24, 240);
    private static readonly Color s_Banner = new(250, 250, 250, 255);
    private static readonly Color s_Accent = new(66, 133, 244, 255);
    private static readonly Color s_Reward = new(255, 196, 0, 255);
    // A label's glyphs sit in a line about this many times their size high.
    private const float LineHeight = 1.22f;

    public static void Draw(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (SdkServices.Existing is not { } services) return;
        int width = engine.Screen.Width;
        int height = engine.Screen.Height;
        var texts = services.Screen.Texts;
        if (services.Screen.Banner is { } banner && services.Screen.FullScreen is null)
            DrawBanner(engine, texts, banner, AdOverlayLayout.BannerStrip(width, height));
        if (services.Screen.FullScreen is { } ad)
            DrawFullScreen(engine, texts, ad, width, height);
    }

    private static void DrawBanner(Engine engine, AdOverlayTexts texts, SimulatedAd banner, AdRect strip)
    {
        Raylib.DrawRectangleRec(ToRect(strip), s_Banner);
        Raylib.DrawRectangle((int)strip.X, (int)strip.Y, (int)strip.Width, 2, s_Accent);
        float size = MathF.Max(12f, strip.Height * 0.36f);
        string text = BannerText(AdOverlayTexts.OrDefault(texts.Banner, AdOverlayTexts.English.Banner), banner.Network.Name, banner.PlacementId);
        float textWidth = UiRenderer.MeasureLabel(engine, text, size);
        // Left-aligned, one text height in from the edge, and centred when the strip is too narrow for that.
        float centreX = textWidth + 2 * size > strip.Width ? strip.X + strip.Width / 2 : strip.X + size + textWidth / 2;
        UiRenderer.DrawLabel(engine, text, centreX, strip.Y + (strip.Height - size * LineHeight) / 2, size, Color.DarkGray);
    }

    private static void DrawFullScreen(Engine engine, AdOverlayTexts texts, SimulatedAd ad, int width, int height)
    {
        var english = AdOverlayTexts.English;
        Raylib.DrawRectangle(0, 0, width, height, s_Backdrop);
        float title = MathF.Max(20f, width / 16f);
        bool rewarded = ad.Kind == AdKind.Rewarded;
        string heading = rewarded ? AdOverlayTexts.OrDefault(texts.Rewarded, english.Rewarded) : AdOverlayTexts.OrDefault(texts.Interstitial, english.Interstitial);
        UiRenderer.DrawLabel(engine, heading, width / 2f, height / 3f, title, Color.RayWhite, bold: true);
        UiRenderer.DrawLabel(engine, $"{ad.Network.Name} · {ad.PlacementId}", width / 2f, height / 3f + title * 2, MathF.Max(12f, title / 2), Color.LightGray);

        // Progress of the ad's run; the rewarded video states how long until the reward.
        float progress = ad.Duration <= 0 ? 1f : 1f - ad.RemainingSeconds / ad.Duration;
        var bar = new Rectangle(width * 0.15f, height * 0.6f, width * 0.7f, Math.Max(8, height / 80f));
        Raylib.DrawRectangleRec(bar, new Color(60, 64, 80, 255));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * Math.Clamp(progress, 0f, 1f) }, rewarded ? s_Reward : s_Accent);
        int seconds = (int)MathF.Ceiling(ad.RemainingSeconds);
        string countdown = rewarded
            ? AdOverlayTexts.Countdown(texts.RewardIn, english.RewardIn, seconds)
            : AdOverlayTexts.Countdown(texts.ClosesIn, english.ClosesIn, seconds);
        UiRenderer.DrawLabel(engine, countdown, width / 2f, bar.Y + bar.Height * 3, MathF.Max(14f, title * 2 / 3), Color.RayWhite);

        var close = AdOverlayLayout.CloseButton(width, height);
        Raylib.DrawRectangleRec(ToRect(close), new Color(255, 255, 255, 60));
        var a = new Vector2(close.X + close.Width * 0.28f, close.Y + close.Height * 0.28f);
        var b = new Vector2(close.X + close.Width * 0.72f, close.Y + close.Height * 0.72f);
        Raylib.DrawLineEx(a, b, 3, Color.RayWhite);
        Raylib.DrawLineEx(new Vector2(a.X, b.Y), new Vector2(b.X, a.Y), 3, Color.RayWhite);
    }

    // The banner's line is put together again only when one of its parts changes, not every frame. One
    // object, swapped whole, so windows drawing on other threads never see a half-changed line.
    private sealed record BannerLine(string Label, string Network, string Placement, string Text);

    private static BannerLine s_BannerLine = new("", "", "", "");

    private static string BannerText(string label, string network, string placement)
    {
        var last = s_BannerLine;
        if (!string.Equals(last.Label, label, StringComparison.Ordinal) || !string.Equals(last.Network, network, StringComparison.Ordinal)
            || !string.Equals(last.Placement, placement, StringComparison.Ordinal))
            s_BannerLine = last = new BannerLine(label, network, placement, $"{label} · {network} · {placement}");
        return last.Text;
    }

    private static Rectangle ToRect(AdRect r) => new(r.X, r.Y, r.Width, r.Height);
}
