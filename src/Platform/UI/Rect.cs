using System.Numerics;

namespace Platform.UI;

/// <summary>An axis-aligned rectangle: minimum corner and size. Screen rectangles use the bottom-left origin, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Edges are inside on the minimum side and outside on the maximum side, so that neighbours never both contain a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not overlap.</summary>
    public Rect Intersect(Rect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(XMax, other.XMax), y1 = MathF.Min(YMax, other.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The rectangle scaled by <paramref name="scale"/> about <paramref name="center"/>.</summary>
    public Rect ScaledAbout(Vector2 center, float scale) =>
        new(center.X + (X - center.X) * scale, center.Y + (Y - center.Y) * scale, Width * scale, Height * scale);
}
