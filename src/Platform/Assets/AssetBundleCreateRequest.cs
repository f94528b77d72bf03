namespace Platform.Assets;

/// <summary>The asynchronous load of a bundle; <see cref="assetBundle"/> is null when the load failed.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
#pragma warning disable IDE1006 // the engine's own spelling
    public AssetBundle? assetBundle { get; private set; }
#pragma warning restore IDE1006

    internal static AssetBundleCreateRequest Done(AssetBundle? bundle)
    {
        var request = new AssetBundleCreateRequest { assetBundle = bundle };
        request.Finish();
        return request;
    }
}
