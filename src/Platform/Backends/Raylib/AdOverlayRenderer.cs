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
/// full-screen interstitial or rewarded video with its countdown and close button. Call it last in a frame.
/// </summary>
public static class AdOverlayRenderer
{
    private static readonly Color s_Backdrop = new(12, 14, 24, 240);
    private static readonly Color s_Banner = new(250, 250, 250, 255);
    private static readonly Color s_Accent = new(66, 133, 244, 255);
    private static readonly Color s_Reward = new(255, 196, 0, 255);

    public static void Draw(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (SdkServices.Existing is not { } services) return;
        int width = engine.Screen.Width;
        int height = engine.Screen.Height;
        if (services.Screen.Banner is { } banner && services.Screen.FullScreen is null)
            DrawBanner(banner, AdOverlayLayout.BannerStrip(width, height));
        if (services.Screen.FullScreen is { } ad)
            DrawFullScreen(ad, width, height);
    }

    private static void DrawBanner(SimulatedAd banner, AdRect strip)
    {
        Raylib.DrawRectangleRec(ToRect(strip), s_Banner);
        Raylib.DrawRectangle((int)strip.X, (int)strip.Y, (int)strip.Width, 2, s_Accent);
        int size = Math.Max(12, (int)(strip.Height * 0.36f));
        string text = $"Ad · {banner.Network.Name} · {banner.PlacementId}";
        Raylib.DrawText(text, (int)(strip.X + size), (int)(strip.Y + (strip.Height - size) / 2), size, Color.DarkGray);
    }

    private static void DrawFullScreen(SimulatedAd ad, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, s_Backdrop);
        int title = Math.Max(20, width / 16);
        bool rewarded = ad.Kind == AdKind.Rewarded;
        DrawCentered(rewarded ? "Rewarded video" : "Advertisement", height / 3, title, Color.RayWhite, width);
        DrawCentered($"{ad.Network.Name} · {ad.PlacementId}", height / 3 + title * 2, Math.Max(12, title / 2), Color.LightGray, width);

        // Progress of the ad's run; the rewarded video states how long until the reward.
        float progress = ad.Duration <= 0 ? 1f : 1f - ad.RemainingSeconds / ad.Duration;
        var bar = new Rectangle(width * 0.15f, height * 0.6f, width * 0.7f, Math.Max(8, height / 80f));
        Raylib.DrawRectangleRec(bar, new Color(60, 64, 80, 255));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * Math.Clamp(progress, 0f, 1f) }, rewarded ? s_Reward : s_Accent);
        int seconds = (int)MathF.Ceiling(ad.RemainingSeconds);
        string countdown = rewarded ? $"Reward in {seconds} s" : $"Closes in {seconds} s";
        DrawCentered(countdown, (int)(bar.Y + bar.Height * 3), Math.Max(14, title * 2 / 3), Color.RayWhite, width);

        var close = AdOverlayLayout.CloseButton(width, height);
        Raylib.DrawRectangleRec(ToRect(close), new Color(255, 255, 255, 60));
        var a = new Vector2(close.X + close.Width * 0.28f, close.Y + close.Height * 0.28f);
        var b = new Vector2(close.X + close.Width * 0.72f, close.Y + close.Height * 0.72f);
        Raylib.DrawLineEx(a, b, 3, Color.RayWhite);
        Raylib.DrawLineEx(new Vector2(a.X, b.Y), new Vector2(b.X, a.Y), 3, Color.RayWhite);
    }

    private static void DrawCentered(string text, int y, int size, Color color, int width)
    {
        int w = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (width - w) / 2, y, size, color);
    }

    private static Rectangle ToRect(AdRect r) => new(r.X, r.Y, r.Width, r.Height);
}
