/*
 * Turns shapes given in fractions of one rectangle into raylib calls in pixels. Building a Pen
 * derives its shades from one colour, so a picture computes them once. P maps positions and S maps
 * lengths; Quad is built from two Tri calls, and Tri settles the vertex order, so callers may list
 * a triangle's corners either way round.
 */
using System.Numerics;
using Platform.UI;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

// raylib's colour, not the renderer's own: these files hand colours straight to raylib.
using Color = Raylib_cs.Color;

internal static partial class IconPainter
{
    /// <summary>Draws in unit coordinates of one square.</summary>
    private readonly struct Pen(Rectangle square, Color color)
    {
        public readonly Color Base = color;
        public readonly Color Light = Mix(color, new Color(255, 255, 255, (int)color.A), 0.45f);
        public readonly Color Dark = Mix(color, new Color(0, 0, 0, (int)color.A), 0.3f);
        public readonly Color Shadow = Mix(color, new Color(0, 0, 0, (int)color.A), 0.6f);
        public readonly Color Accent = Mix(color, new Color(255, 60, 80, (int)color.A), 0.75f);

        private Vector2 P(float x, float y) => new(square.X + x * square.Width, square.Y + y * square.Height);
        /// <summary>
        /// Follows the width alone, so circles, rings and line thickness keep their shape even in a
        /// rectangle that is not square.
        /// </summary>
        private float S(float v) => v * square.Width;

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c)
        {
            Vector2 a = P(ax, ay), b = P(bx, by), d = P(cx, cy);
            // raylib fills counter-clockwise triangles (as seen on a y-down screen) only.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            // A positive cross product means clockwise on screen, so two corners are swapped; the
            // other order passes unchanged.
            if (cross > 0) Raylib.DrawTriangle(a, d, b, c);
            else Raylib.DrawTriangle(a, b, d, c);
        }

        public void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color c)
        {
            // Split along the a-c diagonal: corners must follow the outline in order.
            Tri(ax, ay, bx, by, cx, cy, c);
            Tri(ax, ay, cx, cy, dx, dy, c);
        }

        public void Rect(float x, float y, float w, float h, Color c) => Raylib.DrawRectangleRec(new Rectangle(P(x, y), S(w), h * square.Height), c);

        public void RoundedRect(float x, float y, float w, float h, float roundness, Color c) =>
            Raylib.DrawRectangleRounded(new Rectangle(P(x, y), S(w), h * square.Height), roundness, 12, c);

        public void Circle(float x, float y, float r, Color c) => Raylib.DrawCircleV(P(x, y), S(r), c);

        public void Ellipse(float x, float y, float rx, float ry, Color c)
        {
            // DrawEllipse takes a whole-pixel centre, so the fraction is dropped here, unlike in
            // Circle.
            var centre = P(x, y);
            Raylib.DrawEllipse((int)centre.X, (int)centre.Y, S(rx), ry * square.Height, c);
        }

        /// <summary>
        /// Angles are degrees, 0 pointing right and growing clockwise on screen: 180 to 360 is the
        /// upper half.
        /// </summary>
        public void Arc(float x, float y, float inner, float outer, float from, float to, Color c) =>
            Raylib.DrawRing(P(x, y), S(inner), S(outer), from, to, 24, c);

        public void Line(float ax, float ay, float bx, float by, float thickness, Color c) =>
            Raylib.DrawLineEx(P(ax, ay), P(bx, by), S(thickness), c);

        /// <summary>
        /// Keeps a's alpha. At t 0.45 a channel of 100 moves towards 255 as 169.75, cut to 169.
        /// </summary>
        private static Color Mix(Color a, Color b, float t) => new(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);
    }
}
