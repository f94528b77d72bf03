using Platform.UI;
using Platform.Rendering;
namespace Platform.Backends.Raylib;

/// <summary>The UI canvases as one screen overlay of the window: drawn after every camera, below the log viewer.</summary>
public sealed class UiOverlay : IScreenOverlay, IDisposable
{
    private Engine? m_Engine;

    public int SortingOrder => 0;

    public void Draw(Engine engine)
    {
        m_Engine = engine;
        UiRenderer.Draw(engine);
    }

    /// <summary>Frees the UI's fonts and pictures; must run while the window still exists.</summary>
    public void Dispose()
    {
        if (m_Engine is not null)
            UiRenderer.Unload(m_Engine);
        m_Engine = null;
    }
}
