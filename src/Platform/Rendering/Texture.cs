namespace Platform.Rendering;

/// <summary>An image for materials, held as RGBA pixels (row 0 at the top); the renderer uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>The renderer's handle for the uploaded copy.</summary>
    internal object? GpuData { get; set; }

    private bool? m_Opaque;

    /// <summary>Every pixel fully opaque (read once: the renderer never takes a changed picture again either).</summary>
    internal bool IsOpaque
    {
        get
        {
            if (m_Opaque is { } known) return known;
            bool opaque = true;
            for (int i = 3; i < Pixels.Length && opaque; i += 4)
                opaque = Pixels[i] == 255;
            m_Opaque = opaque;
            return opaque;
        }
    }

    public static Texture FromFunction(int width, int height, Func<int, int, Color> pixel)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int i = (y * width + x) * 4;
                data[i] = ToByte(c.R);
                data[i + 1] = ToByte(c.G);
                data[i + 2] = ToByte(c.B);
                data[i + 3] = ToByte(c.A);
            }
        return new Texture(width, height, data);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
