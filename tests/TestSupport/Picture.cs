using Platform.Backends.Raylib;

namespace TestSupport;

/// <summary>A PNG read back into memory, for checking what a window drew.</summary>
public sealed class Picture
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
        Assert.True(File.Exists(path), $"{path} was not written");
        var rgba = Screenshot.ReadRgba(path, out int width, out int height);
        return new Picture(width, height, rgba);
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

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y) => this[x, y];

    /// <summary>How many pixels of the region match the test.</summary>
    public int Count(Func<(byte R, byte G, byte B), bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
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
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var (r, g, b) = this[x, y];
                set.Add(r << 16 | g << 8 | b);
            }
        return set.Count;
    }
}
