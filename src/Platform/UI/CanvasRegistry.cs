namespace Platform.UI;

/// <summary>The enabled canvases of one engine, in the order they were enabled, and its current event system.</summary>
internal sealed class CanvasRegistry
{
    private readonly List<Canvas> m_Canvases = new();

    public static CanvasRegistry Of(Engine engine) => engine.Systems.GetOrAdd(static _ => new CanvasRegistry());

    public List<Canvas> Canvases => m_Canvases;

    /// <summary>The event system enabled last, while it stays enabled.</summary>
    public EventSystem? EventSystem { get; set; }

    public void Add(Canvas canvas)
    {
        if (!m_Canvases.Contains(canvas)) m_Canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => m_Canvases.Remove(canvas);
}
