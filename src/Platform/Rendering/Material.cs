namespace Platform.Rendering;

/// <summary>
/// How a surface looks: named colour and number properties (the colour "_BaseColor" first of all), an
/// optional texture, and whether light shades it. Shared by reference between renderers, like an asset.
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";

    private readonly Dictionary<string, Color> m_Colors = new();
    private readonly Dictionary<string, float> m_Floats = new();

    public Material(string name = "Material") : this(name, Color.White) { }

    public Material(string name, Color baseColor)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        m_Colors[BaseColorProperty] = baseColor;
    }

    /// <summary>A copy with its own properties (the texture is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Texture = source.Texture;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        foreach (var (k, v) in source.m_Colors) m_Colors[k] = v;
        foreach (var (k, v) in source.m_Floats) m_Floats[k] = v;
    }

    public string Name { get; set; }
    public Texture? Texture { get; set; }

    /// <summary>Drawn in its own colour, without light (glows, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>
    /// Blended over what is drawn before it by its alpha, after every solid surface, and hides nothing behind
    /// it (shadows on the ground, glows).
    /// </summary>
    public bool Transparent { get; set; }

    /// <summary>The base colour ("_BaseColor").</summary>
    public Color Color
    {
        get => m_Colors[BaseColorProperty];
        set => m_Colors[BaseColorProperty] = value;
    }

    public bool HasProperty(string name) => m_Colors.ContainsKey(name) || m_Floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Colors[name] = value;
    }

    /// <summary>The colour property, or transparent black when the material has none of that name.</summary>
    public Color GetColor(string name) => m_Colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Floats[name] = value;
    }

    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var v) ? v : 0f;

    public override string ToString() => Name;
}
