namespace Platform.Rendering;

/// <summary>
/// A picture a camera draws into instead of the screen (its <see cref="Camera.TargetTexture"/>); the UI shows
/// it with a raw image. The renderer makes the GPU copy on first use.
/// </summary>
public sealed class RenderTexture
{
    public const int MaxSize = 4096;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture is 1 to {MaxSize} pixels on a side, not {width}x{height}.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>True once a camera has drawn into it.</summary>
    public bool IsCreated => GpuData is not null;

    /// <summary>The renderer's handle for the GPU copy.</summary>
    internal object? GpuData { get; set; }
}
