using Platform.Sdk;
using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>The ads as a screen overlay: above every UI canvas, below the log viewer.</summary>
public sealed class AdOverlay : IScreenOverlay
{
    public int SortingOrder => int.MaxValue - 1;

    public void Draw(Engine engine) => AdOverlayRenderer.Draw(engine);
}
