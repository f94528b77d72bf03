using Raylib_cs;

namespace Platform.Rendering;

/// <summary>Saves what the window currently shows as a PNG file.</summary>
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
}
