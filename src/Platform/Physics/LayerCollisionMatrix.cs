namespace Platform.Physics;

/// <summary>Which pairs of layers collide (and trigger); every pair does until told otherwise.</summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] m_Collides = new uint[LayerNames.Count];

    public LayerCollisionMatrix() => Array.Fill(m_Collides, uint.MaxValue);

    public bool Collides(int layerA, int layerB) => (m_Collides[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>Whether the layer collides with any layer at all (a layer that collides with none is left out of the step's contacts).</summary>
    public bool CollidesWithAny(int layer) => m_Collides[layer & 31] != 0;

    /// <summary>Makes the layer collide with no layer, itself included.</summary>
    public void IsolateLayer(int layer)
    {
        Check(layer);
        for (int other = 0; other < LayerNames.Count; other++) IgnoreLayerCollision(layer, other);
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            m_Collides[layerA] &= ~(1u << layerB);
            m_Collides[layerB] &= ~(1u << layerA);
        }
        else
        {
            m_Collides[layerA] |= 1u << layerB;
            m_Collides[layerB] |= 1u << layerA;
        }
    }

    /// <summary>
    /// Applies a matrix from settings: every pair of named layers listed does not collide. Unknown names are
    /// an error naming the layer, since a typo would otherwise silently leave two layers colliding.
    /// </summary>
    public void IgnoreNamedPairs(IEnumerable<(string LayerA, string LayerB)> pairs, LayerNames names)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        ArgumentNullException.ThrowIfNull(names);
        foreach (var (a, b) in pairs)
            IgnoreLayerCollision(Resolve(a, names), Resolve(b, names));
    }

    public void Reset() => Array.Fill(m_Collides, uint.MaxValue);

    private static int Resolve(string name, LayerNames names)
    {
        int layer = names.NameToLayer(name);
        if (layer < 0)
            throw new ArgumentException($"The layer collision matrix names an unknown layer '{name}'.", nameof(name));
        return layer;
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= LayerNames.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }
}
