using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// Turns pointer moves in window pixels into units of the portrait canvas design (720 × 1280), fitted to the
/// screen as the game's HUD canvas is: by the height on screens wider than the design, else by the width. A
/// drag then means the same share of the screen at any window size.
/// </summary>
public static class DragScale
{
    public static readonly Vector2 DesignSize = new(720f, 1280f);

    /// <summary>Canvas design units per window pixel on a screen of <paramref name="screen"/> pixels.</summary>
    public static float UnitsPerPixel(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        bool wider = screen.X / screen.Y > DesignSize.X / DesignSize.Y;
        return wider ? DesignSize.Y / screen.Y : DesignSize.X / screen.X;
    }

    public static float UnitsPerPixel() => UnitsPerPixel(new Vector2(Screen.Width, Screen.Height));
}
