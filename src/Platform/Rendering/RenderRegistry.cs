namespace Platform.Rendering;

/// <summary>What one engine draws: its enabled cameras, lights, renderers, trails and particle systems, and its environment.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<SkinnedMeshRenderer> SkinnedRenderers = new();
    /// <summary>Uploaded copies whose renderer is gone, for the window renderer to free.</summary>
    internal readonly List<object> ReleasedGpuData = new();
    internal readonly List<Trail> Trails = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();

    /// <summary>What <paramref name="engine"/> draws, kept with its systems.</summary>
    public static RenderRegistry Of(Engine engine) => engine.Systems.GetOrAdd(static _ => new RenderRegistry());

    public static RenderRegistry Current => Of(Engine.Current);

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.95f);
    public float FogStart { get; set; } = 18f;
    public float FogEnd { get; set; } = 60f;

    public int RendererCount => Renderers.Count;

    public int SkinnedRendererCount => SkinnedRenderers.Count;

    /// <summary>The strongest enabled directional light, which shades the scene.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in Lights)
                if (best is null || l.Intensity > best.Intensity) best = l;
            return best;
        }
    }

    internal static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
