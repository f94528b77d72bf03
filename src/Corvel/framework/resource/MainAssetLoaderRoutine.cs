namespace Corvel.Resource;

/// <summary>Serves one synchronous load of a main asset from the built-in resources.</summary>
public sealed class MainAssetLoaderRoutine
{
    private const string DownloadPrefix = "Assets/Download/";
    private ResourceEntity? m_CurrResourceEntity;

    /// <summary>The built-in resource path of a full name: cut at its first ".", every "Assets/Download/" removed.</summary>
    public static string ToResourcePath(string assetFullName)
    {
        var dot = assetFullName.IndexOf('.', StringComparison.Ordinal);
        var path = dot >= 0 ? assetFullName[..dot] : assetFullName;
        return path.Replace(DownloadPrefix, "", StringComparison.Ordinal);
    }

    public void Load(AssetCategory assetCategory, string assetFullName, Action<ResourceEntity> onComplete)
    {
        m_CurrResourceEntity = Corvel.Core.GameEntry.Pool.DequeueClassObject<ResourceEntity>();
        m_CurrResourceEntity.Category = assetCategory;
        m_CurrResourceEntity.IsAssetBundle = false;
        m_CurrResourceEntity.ResourceName = assetFullName;
        m_CurrResourceEntity.Target = BuiltInResources.Load(ToResourcePath(assetFullName));
        onComplete(m_CurrResourceEntity);
    }
}
