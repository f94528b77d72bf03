namespace Platform.Assets;

/// <summary>The bundles of one engine that are loaded and not unloaded, in load order (bundles load on workers too).</summary>
internal sealed class LoadedAssetBundles
{
    private readonly List<AssetBundle> m_Bundles = new();

    public void Add(AssetBundle bundle)
    {
        lock (m_Bundles) m_Bundles.Add(bundle);
    }

    public void Remove(AssetBundle bundle)
    {
        lock (m_Bundles) m_Bundles.Remove(bundle);
    }

    public AssetBundle[] ToArray()
    {
        lock (m_Bundles) return [.. m_Bundles];
    }
}
