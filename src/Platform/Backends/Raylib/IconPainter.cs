/*
 * Draw builds one Pen for the square and colour, then picks the shapes by icon kind, either inline
 * or through a helper. The helpers hold only coordinates and shades, and the Pen does the scaling
 * and the raylib calls. Shapes are painted in call order with later ones on top, so reordering
 * calls changes which parts stay visible.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;

namespace Platform.Backends.Raylib;

// raylib's colour, not the renderer's own: these files hand colours straight to raylib.
using Color = Raylib_cs.Color;

/// <summary>
/// Draws the procedural icons in a square: shapes in unit coordinates (0..1, y down) scaled into the square,
/// in the image's colour with lighter and darker shades of it for depth.
/// </summary>
internal static partial class IconPainter
{
    /// <summary>
    /// A kind without a case draws nothing and raises no error.
    /// </summary>
    public static void Draw(IconKind icon, Rectangle square, Color color)
    {
        var p = new Pen(square, color);
        switch (icon)
        {
            case IconKind.Crystal: Crystal(p); break;
            // Both rings share the centre (0.55, 0.5) and span 50 degrees either side of straight
            // right, which makes them open away from the speaker.
            case IconKind.SoundOn: Speaker(p); p.Arc(0.55f, 0.5f, 0.16f, 0.22f, -50, 50, p.Base); p.Arc(0.55f, 0.5f, 0.3f, 0.36f, -50, 50, p.Base); break;
            case IconKind.SoundOff: Speaker(p); p.Line(0.62f, 0.36f, 0.9f, 0.64f, 0.07f, p.Base); p.Line(0.62f, 0.64f, 0.9f, 0.36f, 0.07f, p.Base); break;
            case IconKind.Lock: Lock(p); break;
            case IconKind.CubeTab: Cube(p); break;
            case IconKind.RoleTab: p.Circle(0.5f, 0.3f, 0.16f, p.Base); p.RoundedRect(0.24f, 0.5f, 0.52f, 0.42f, 0.5f, p.Base); break;
            case IconKind.Balloon: Balloon(p); break;
            case IconKind.Star: Star(p); break;
            case IconKind.ArrowLeft: Arrow(p, -1, 0); break;
            case IconKind.ArrowRight: Arrow(p, 1, 0); break;
            case IconKind.ArrowUp: Arrow(p, 0, -1); break;
            case IconKind.ArrowDown: Arrow(p, 0, 1); break;
            case IconKind.Gift: Gift(p); break;
            case IconKind.Hand: Hand(p); break;
            case IconKind.Close: p.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.14f, p.Base); p.Line(0.22f, 0.78f, 0.78f, 0.22f, 0.14f, p.Base); break;
            case IconKind.Play: p.Tri(0.3f, 0.18f, 0.3f, 0.82f, 0.82f, 0.5f, p.Base); break;
            // The strokes overlap between x 0.4 and 0.42, which closes the elbow.
            case IconKind.Check: p.Line(0.18f, 0.52f, 0.42f, 0.76f, 0.14f, p.Base); p.Line(0.4f, 0.76f, 0.84f, 0.26f, 0.14f, p.Base); break;
        }
    }

    private static void Crystal(Pen p)
    {
        // A cut gem: a crown of three facets over a pavilion of two.
        p.Tri(0.22f, 0.18f, 0.06f, 0.4f, 0.3f, 0.4f, p.Light);
        p.Tri(0.22f, 0.18f, 0.3f, 0.4f, 0.5f, 0.18f, p.Base);
        p.Tri(0.5f, 0.18f, 0.3f, 0.4f, 0.7f, 0.4f, p.Light);
        p.Tri(0.5f, 0.18f, 0.7f, 0.4f, 0.78f, 0.18f, p.Base);
        p.Tri(0.78f, 0.18f, 0.7f, 0.4f, 0.94f, 0.4f, p.Dark);
        p.Tri(0.06f, 0.4f, 0.5f, 0.9f, 0.5f, 0.4f, p.Base);
        p.Tri(0.5f, 0.4f, 0.5f, 0.9f, 0.94f, 0.4f, p.Dark);
        // Drawn last, over the inner parts of the two halves before it, so only their outer
        // slivers keep Base and Dark.
        p.Tri(0.3f, 0.4f, 0.5f, 0.9f, 0.7f, 0.4f, p.Light);
    }

    /// <summary>
    /// Shared by both sound icons; it ends at x 0.5 to leave the right side for the waves or the
    /// cross.
    /// </summary>
    private static void Speaker(Pen p)
    {
        p.RoundedRect(0.1f, 0.36f, 0.18f, 0.28f, 0.3f, p.Base);
        // These two triangles form one cone; its narrow end starts inside the box, which reaches x
        // 0.28.
        p.Tri(0.2f, 0.38f, 0.5f, 0.12f, 0.5f, 0.88f, p.Base);
        p.Tri(0.2f, 0.38f, 0.5f, 0.88f, 0.2f, 0.62f, p.Base);
    }

    private static void Lock(Pen p)
    {
        p.Arc(0.5f, 0.42f, 0.17f, 0.26f, 180, 360, p.Dark);
        // The ring's ends stop at y 0.42 and the body starts at 0.44. These legs bridge that gap,
        // and their width of 0.09 equals the ring's thickness (0.26 - 0.17).
        p.Rect(0.24f, 0.4f, 0.09f, 0.06f, p.Dark);
        p.Rect(0.67f, 0.4f, 0.09f, 0.06f, p.Dark);
        p.RoundedRect(0.16f, 0.44f, 0.68f, 0.48f, 0.25f, p.Base);
        p.Circle(0.5f, 0.62f, 0.07f, p.Shadow);
        p.Rect(0.47f, 0.62f, 0.06f, 0.16f, p.Shadow);
    }

    private static void Cube(Pen p)
    {
        // The three faces meet at (0.5, 0.5) and share their edges, so moving a corner means
        // changing it in each face that uses it.
        p.Quad(0.5f, 0.1f, 0.88f, 0.3f, 0.5f, 0.5f, 0.12f, 0.3f, p.Light);
        p.Quad(0.12f, 0.3f, 0.5f, 0.5f, 0.5f, 0.92f, 0.12f, 0.72f, p.Base);
        p.Quad(0.5f, 0.5f, 0.88f, 0.3f, 0.88f, 0.72f, 0.5f, 0.92f, p.Dark);
    }

    private static void Balloon(Pen p)
    {
        p.Line(0.5f, 0.78f, 0.46f, 0.98f, 0.025f, p.Shadow);
        p.Tri(0.44f, 0.8f, 0.56f, 0.8f, 0.5f, 0.72f, p.Dark);
        // The body reaches down to y 0.8, so painting it after the string and knot hides their
        // upper ends.
        p.Ellipse(0.5f, 0.4f, 0.34f, 0.4f, p.Base);
        p.Ellipse(0.38f, 0.26f, 0.07f, 0.11f, p.Light);
    }

    private static void Star(Pen p)
    {
        var c = new Vector2(0.5f, 0.54f);
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips and odd ones notches. The angle starts straight up and steps by
            // 36 degrees, so point 0 lies at (0.5, 0.08).
            float r = i % 2 == 0 ? 0.46f : 0.19f;
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i++)
        {
            var a = points[i];
            // The modulo joins point 9 back to point 0. A fan from the centre fills the concave
            // outline, and the alternating shades split each arm into two halves.
            var b = points[(i + 1) % 10];
            p.Tri(c.X, c.Y, a.X, a.Y, b.X, b.Y, i % 2 == 0 ? p.Base : p.Light);
        }
    }

    /// <summary>
    /// Expects one of dx and dy to be 1 or -1 and the other 0, as Draw passes them. T mirrors x for
    /// left and turns a quarter for up or down: with dy = 1 the tip (0.9, 0.5) becomes (0.5, 0.9).
    /// </summary>
    private static void Arrow(Pen p, int dx, int dy)
    {
        // Drawn pointing right, then turned.
        Vector2 T(float x, float y) => dx != 0 ? new Vector2(0.5f + (x - 0.5f) * dx, y) : new Vector2(0.5f - (y - 0.5f) * dy, 0.5f + (x - 0.5f) * dy);
        var a = T(0.9f, 0.5f); var b = T(0.5f, 0.12f); var c = T(0.5f, 0.88f);
        p.Tri(a.X, a.Y, b.X, b.Y, c.X, c.Y, p.Base);
        var s0 = T(0.12f, 0.36f); var s1 = T(0.52f, 0.36f); var s2 = T(0.52f, 0.64f); var s3 = T(0.12f, 0.64f);
        // The shaft runs to 0.52, slightly into the head that starts at 0.5, so no seam shows
        // between them.
        p.Quad(s0.X, s0.Y, s1.X, s1.Y, s2.X, s2.Y, s3.X, s3.Y, p.Base);
    }

    private static void Gift(Pen p)
    {
        p.RoundedRect(0.14f, 0.42f, 0.72f, 0.5f, 0.12f, p.Base);
        p.RoundedRect(0.08f, 0.28f, 0.84f, 0.18f, 0.2f, p.Light);
        // Painted after box and lid so that it crosses both, from the lid's top at 0.28 to the
        // box's bottom at 0.92.
        p.Rect(0.44f, 0.28f, 0.12f, 0.64f, p.Accent);
        p.Ellipse(0.38f, 0.22f, 0.12f, 0.07f, p.Accent);
        p.Ellipse(0.62f, 0.22f, 0.12f, 0.07f, p.Accent);
    }

    private static void Hand(Pen p)
    {
        // A hand pointing up: the index finger, three folded fingers beside it, the thumb across the palm.
        p.RoundedRect(0.3f, 0.04f, 0.16f, 0.56f, 1f, p.Base);
        p.RoundedRect(0.44f, 0.34f, 0.15f, 0.3f, 1f, p.Base);
        p.RoundedRect(0.57f, 0.38f, 0.14f, 0.28f, 1f, p.Base);
        p.RoundedRect(0.69f, 0.43f, 0.13f, 0.25f, 1f, p.Base);
        // The palm starts at y 0.5, above the fingers' lower ends, and so joins them into one
        // shape.
        p.RoundedRect(0.26f, 0.5f, 0.56f, 0.44f, 0.55f, p.Base);
        p.RoundedRect(0.14f, 0.5f, 0.3f, 0.15f, 1f, p.Light);
        // The fingers overlap in the same shade, so these lines, each at the right edge of the
        // finger on its left, are what separates them.
        p.Line(0.46f, 0.4f, 0.46f, 0.58f, 0.015f, p.Dark);
        p.Line(0.59f, 0.44f, 0.59f, 0.6f, 0.015f, p.Dark);
        p.Line(0.71f, 0.48f, 0.71f, 0.62f, 0.015f, p.Dark);
    }
}
