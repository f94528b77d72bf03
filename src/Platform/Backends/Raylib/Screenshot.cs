using Raylib_cs;

namespace Platform.Backends.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>Saves what the window currently shows as a PNG file, and reads such a file back.</summary>
public static class Screenshot
{
    public static void Save(string path)
    {
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        // Drawing is batched: flush it so the pixels read back include everything drawn this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
                throw new IOException($"Could not write the screenshot {fullPath}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The pixels of an image file as RGBA bytes, rows from the top; what a test or tool reads back from a
    /// screenshot. Needs no window.
    /// </summary>
    public static byte[] ReadRgba(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
                throw new InvalidDataException($"{path} is not a readable image.");
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var rgba = new byte[width * height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            }
            return rgba;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
