using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A ribbon left behind a moving transform: while <see cref="Emitting"/>, the object's position is sampled
/// each frame; each sample lives <see cref="Time"/> seconds and fades out along the ribbon. The ribbon lies
/// flat, spread across the object's up axis, <see cref="Width"/> wide.
/// </summary>
public sealed class Trail : Behaviour
{
    public Material Material = new("Trail", Color.White) { Unlit = true };
    public float Width = 0.2f;
    public float Time = 0.6f;
    public float MinVertexDistance = 0.05f;
    public bool Emitting = true;

    private readonly List<(Vector3 Position, double Born)> m_Points = new();
    private readonly Mesh m_Mesh = new("Trail");
    // The ribbon's points of the last build, kept from frame to frame so a build allocates nothing.
    private Vector3[] m_Positions = new Vector3[32];
    private float[] m_Widths = new float[32];
    private Color[] m_Colors = new Color[32];
    private double m_Now;

    /// <summary>The trail's colour: the base colour of its material.</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    public int PointCount => m_Points.Count;

    /// <summary>Forgets every sample: the ribbon starts again from the object.</summary>
    public void Clear() => m_Points.Clear();

    // Each live trail colours its own material, so recolouring one copy of a template leaves the others alone.
    protected override void Awake() => Material = new Material(Material);

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.Trails, this);

    protected override void OnDisable() => RenderRegistry.Current.Trails.Remove(this);

    protected override void LateUpdate()
    {
        m_Now = Timing.Time.TimeSinceStartAsDouble;
        // Points are in birth order: drop the expired ones from the front in one move.
        int expired = 0;
        while (expired < m_Points.Count && m_Now - m_Points[expired].Born > Time) expired++;
        if (expired > 0) m_Points.RemoveRange(0, expired);
        if (!Emitting) return;
        var position = Transform.Position;
        // Samples are laid down a minimum distance apart; the ribbon's head always reaches the object itself.
        if (m_Points.Count == 0 || Vector3.Distance(m_Points[^1].Position, position) >= MinVertexDistance)
            m_Points.Add((position, m_Now));
    }

    /// <summary>The ribbon as it stands, rebuilt for drawing; null while there is nothing to draw.</summary>
    internal Mesh? BuildMesh()
    {
        int count = m_Points.Count + (Emitting ? 1 : 0);
        if (count < 2) return null;
        if (m_Positions.Length < count)
        {
            m_Positions = new Vector3[count * 2];
            m_Widths = new float[count * 2];
            m_Colors = new Color[count * 2];
        }
        var color = Material.Color;
        int n = 0;
        foreach (var (position, born) in m_Points)
        {
            float life = Time > 0f ? 1f - (float)((m_Now - born) / Time) : 0f;
            m_Positions[n] = position;
            m_Widths[n] = Width * (0.4f + 0.6f * life);
            m_Colors[n] = color.WithAlpha(color.A * Math.Clamp(life, 0f, 1f));
            n++;
        }
        if (Emitting)
        {
            m_Positions[n] = Transform.Position;
            m_Widths[n] = Width;
            m_Colors[n] = color;
        }
        MeshBuilder.Ribbon(m_Mesh, m_Positions.AsSpan(0, count), m_Widths.AsSpan(0, count), m_Colors.AsSpan(0, count), Transform.Up);
        return m_Mesh;
    }
}
