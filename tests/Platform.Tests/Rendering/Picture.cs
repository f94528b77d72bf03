/*
 * Copies an image file through Raylib into a managed byte array so that tests can ask about its
 * pixels. Load is the way in, since the constructor is private, and it frees the native image
 * before returning, so a Picture needs no disposal. Count and DistinctColours read through the
 * indexer, which leaves alpha out.
 */
using Raylib_cs;

namespace Platform.Tests.Rendering;

/// <summary>A PNG read back into memory, for checking what a window drew.</summary>
internal sealed class Picture
{
    private readonly byte[] m_Rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        m_Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // Raylib reports a failed load as an empty image, so the width shows whether the file
            // could be read.
            Assert.True(image.Width > 0, $"{path} is not a readable image");
            var bytes = new byte[image.Width * image.Height * 4];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Rows follow each other at four bytes a pixel: in a picture 10 wide, (3, 2)
                    // starts at (2 * 10 + 3) * 4 = 92.
                    int i = (y * image.Width + x) * 4;
                    (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            return new Picture(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (m_Rgba[i], m_Rgba[i + 1], m_Rgba[i + 2]);
        }
    }

    /// <summary>How many pixels of the region match the test.</summary>
    public int Count(Func<(byte R, byte G, byte B), bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        // A negative end stands for the full width or height; the ends are exclusive.
        if (x1 < 0) x1 = Width;
        if (y1 < 0) y1 = Height;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(this[x, y])) n++;
        return n;
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Samples every second pixel of every second row, so a colour found only between them is
        // not counted.
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var (r, g, b) = this[x, y];
                set.Add(r << 16 | g << 8 | b);
            }
        return set.Count;
    }
}
