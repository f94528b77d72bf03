namespace Platform.SceneGraph;

/// <summary>
/// Names of the 32 layers. The engine names 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water"
/// and 5 "UI"; the game names the rest from its settings.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;
    public const int UI = 5;

    private readonly string[] m_Names = new string[Count];

    public LayerNames()
    {
        Array.Fill(m_Names, string.Empty);
        m_Names[0] = "Default";
        m_Names[1] = "TransparentFX";
        m_Names[2] = "Ignore Raycast";
        m_Names[4] = "Water";
        m_Names[UI] = "UI";
    }

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        int existing = NameToLayer(name);
        if (name.Length > 0 && existing >= 0 && existing != layer)
            throw new ArgumentException($"Layer name '{name}' is already used by layer {existing}.", nameof(name));
        m_Names[layer] = name;
    }

    public string LayerToName(int layer) => (uint)layer < Count ? m_Names[layer] : string.Empty;

    /// <summary>The layer of that name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(m_Names, name);
    }

    /// <summary>A bit mask of the named layers; unknown names are an error, since a silent 0 mask hides typos.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"There is no layer named '{name}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }
}
