using Platform.Rendering;

namespace Platform.UI;

/// <summary>Shows a render texture over its rectangle, tinted by its colour; nothing until a camera has drawn into it.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture;
}
