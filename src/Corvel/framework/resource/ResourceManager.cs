using Corvel.Core;

namespace Corvel.Resource;

/// <summary>The version records of asset bundles and the two local stores.</summary>
public sealed class ResourceManager : ManagerBase
{
    private readonly Dictionary<string, AssetBundleInfoEntity> m_StreamingAssetsVersionDic = new();
    private string? m_CDNVersion;
    private readonly OrderedDictionary<string, AssetBundleInfoEntity> m_CDNVersionDic = new();
    // Ordered, so the version file keeps each bundle where it was first recorded.
    private OrderedDictionary<string, AssetBundleInfoEntity>? m_LocalAssetsVersionDic = new();

    public ResourceManager()
    {
        StreamingAssetsManager = new StreamingAssetsManager();
        LocalAssetsManager = new LocalAssetsManager();
    }

    public StreamingAssetsManager StreamingAssetsManager { get; }
    public LocalAssetsManager LocalAssetsManager { get; }
    public string? CDNVersion => m_CDNVersion;
    /// <summary>Version of the bundles shipped in the package; nothing fills it yet.</summary>
    public string? StreamingAssetsVersion { get; set; }
    /// <summary>Version of the bundle set in the local store; nothing fills it yet.</summary>
    public string? LocalAssetsVersion { get; set; }
    public IReadOnlyDictionary<string, AssetBundleInfoEntity> LocalAssetsVersionDic => m_LocalAssetsVersionDic ??= new();

    public override void Init() { }

    /// <summary>Fills the download service's records (the version list it publishes); until then every lookup fails.</summary>
    public void SetCDNVersion(string? version, IEnumerable<AssetBundleInfoEntity> records)
    {
        m_CDNVersion = version;
        m_CDNVersionDic.Clear();
        foreach (var record in records) m_CDNVersionDic[record.AssetBundleName] = record;
    }

    /// <summary>The service's records, in its file's order.</summary>
    public IReadOnlyCollection<AssetBundleInfoEntity> CDNRecords => m_CDNVersionDic.Values;

    /// <summary>
    /// Reads the local version file back into the local dictionary. A damaged file is reported and left as
    /// it is; the dictionary starts empty then, so its bundles count as missing and are downloaded again.
    /// </summary>
    public void LoadLocalVersion()
    {
        try
        {
            var records = LocalAssetsManager.Records.Read();
            m_LocalAssetsVersionDic = new OrderedDictionary<string, AssetBundleInfoEntity>(records, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is VersionFileException or IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogWarning($"The local version file {LocalAssetsManager.LocalVersionFilePath} cannot be read ({e.Message}); its bundles are fetched again");
            m_LocalAssetsVersionDic = new OrderedDictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        }
    }

    /// <summary>Where the service's bundle <paramref name="assetBundlePath"/> stands here.</summary>
    public BundleState GetBundleState(string assetBundlePath)
    {
        m_CDNVersionDic.TryGetValue(assetBundlePath, out var service);
        var localDic = m_LocalAssetsVersionDic;
        AssetBundleInfoEntity? local = null;
        localDic?.TryGetValue(assetBundlePath, out local);
        var file = BundlePath.IsSafe(assetBundlePath) ? Application.PersistentDataPath + "/" + assetBundlePath : null;
        bool onDisk = file is not null && File.Exists(file);
        if (onDisk && local is not null)
        {
            bool same = service is null
                || (string.Equals(local.MD5, service.MD5, StringComparison.OrdinalIgnoreCase) && local.Size == service.Size && (ulong)new FileInfo(file!).Length == service.Size);
            return same ? BundleState.Downloaded : BundleState.Changed;
        }
        if (onDisk || local is not null) return BundleState.Changed;
        return StreamingAssetsManager.HasAssetBundle(assetBundlePath) ? BundleState.Packaged : BundleState.Missing;
    }

    /// <summary>Whether the version record knows the bundle; asks without logging its absence.</summary>
    public bool HasAssetBundleInfo(string assetBundlePath) => m_CDNVersionDic.ContainsKey(assetBundlePath);

    public AssetBundleInfoEntity? GetAssetBundleInfo(string assetBundlePath)
    {
        if (m_CDNVersionDic.TryGetValue(assetBundlePath, out var entity)) return entity;
        GameEntry.LogError("获取资源包信息失败=>{0}", assetBundlePath);
        return null;
    }

    /// <summary>Records a completed download and writes the whole local version file.</summary>
    public void SaveVersion(AssetBundleInfoEntity entity)
    {
        LocalAssetsManager.Records.Save(entity);
        RecordInstalled(entity);
    }

    /// <summary>Takes a bundle the local version file lists already (a download installed it in the background) into the local records.</summary>
    public void RecordInstalled(AssetBundleInfoEntity entity)
    {
        m_LocalAssetsVersionDic ??= new OrderedDictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        m_LocalAssetsVersionDic[entity.AssetBundleName] = entity;
    }

    public override void Dispose()
    {
        m_StreamingAssetsVersionDic.Clear();
        m_CDNVersionDic.Clear();
        m_LocalAssetsVersionDic?.Clear();
    }
}
