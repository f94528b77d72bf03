namespace Corvel.Resource;

/// <summary>The version record of one bundle.</summary>
public sealed class AssetBundleInfoEntity
{
    /// <summary>The bundle's path; the key of the record in every version dictionary.</summary>
    public string AssetBundleName { get; set; } = "";
    public string MD5 { get; set; } = "";
    public ulong Size { get; set; }
    public bool IsFirstData { get; set; }
    /// <summary>The bundle file is stored scrambled and is unscrambled before it is loaded.</summary>
    public bool IsEncrypt { get; set; }
}
