using R = Raylib_cs;

namespace Platform.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>The uploaded copy of a texture, kept on the texture itself.</summary>
    private sealed class GpuTexture(R.Texture2D texture)
    {
        public R.Texture2D Texture = texture;
    }
}
