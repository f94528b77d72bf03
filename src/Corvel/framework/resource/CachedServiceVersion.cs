namespace Corvel.Resource;

/// <summary>The service's version file as last fetched: its entity tag, its version text and its records.</summary>
public sealed record CachedServiceVersion(string ETag, string Version, OrderedDictionary<string, AssetBundleInfoEntity> Records);
