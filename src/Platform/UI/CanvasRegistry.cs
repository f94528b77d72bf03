using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>The enabled canvases of one engine, in the order they were enabled.</summary>
internal sealed class CanvasRegistry
{
    private static readonly ConditionalWeakTable<Engine, CanvasRegistry> s_Registries = new();

    private readonly List<Canvas> m_Canvases = new();

    public static CanvasRegistry Of(Engine engine) => s_Registries.GetValue(engine, static _ => new CanvasRegistry());

    public List<Canvas> Canvases => m_Canvases;

    public void Add(Canvas canvas)
    {
        if (!m_Canvases.Contains(canvas)) m_Canvases.Add(canvas);
    }

    public void Remove(Canvas canvas) => m_Canvases.Remove(canvas);
}
