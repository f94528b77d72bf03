using System.Runtime.CompilerServices;

namespace Platform.Rendering;

/// <summary>What one engine draws: its enabled cameras, lights, renderers, trails and particle systems, and its environment.</summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Engine, RenderRegistry> s_Registries = new();

    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Trail> Trails = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();

    public static RenderRegistry Of(Engine engine) => s_Registries.GetValue(engine, static _ => new RenderRegistry());

    public static RenderRegistry Current => Of(Engine.Current);

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.78f, 0.86f, 0.95f);
    public float FogStart { get; set; } = 18f;
    public float FogEnd { get; set; } = 60f;

    public int RendererCount => Renderers.Count;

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
