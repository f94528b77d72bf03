using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>The uploaded copy of a texture, kept on the texture itself, with the graphics context it lives in.</summary>
    private sealed class GpuTexture(R.Texture2D texture, int context)
    {
        public R.Texture2D Texture = texture;
        public readonly int Context = context;
    }
}
