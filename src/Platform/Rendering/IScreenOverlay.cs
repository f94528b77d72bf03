namespace Platform.Rendering;

/// <summary>Something drawn in screen space after every camera (UI canvases, the log viewer), in <see cref="SortingOrder"/>.</summary>
public interface IScreenOverlay
{
    int SortingOrder { get; }

    /// <summary>Draws with the raylib 2D calls; top-left origin, y down, in window pixels.</summary>
    void Draw(Engine engine);
}
