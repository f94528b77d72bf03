using System.Globalization;
using Corvel.Core;

namespace Corvel.Resource;

/// <summary>The resource slot of the entry: the version records and stores, and the loading pipeline.</summary>
public sealed class AddressableManager : ManagerBase
{
    public AddressableManager()
    {
        ResourceManager = new ResourceManager();
        ResourceLoaderManager = new ResourceLoaderManager();
    }

    public ResourceManager ResourceManager { get; }
    public ResourceLoaderManager ResourceLoaderManager { get; }
    public string LocalFilePath => Application.PersistentDataPath;

    /// <summary>Background loads already complete as fast as they can here, so there is no load priority to raise.</summary>
    public override void Init()
    {
        ResourceManager.Init();
        ResourceLoaderManager.Init();
    }

    public void OnUpdate() => ResourceLoaderManager.OnUpdate();

    public override void Dispose()
    {
        ResourceManager.Dispose();
        ResourceLoaderManager.Dispose();
    }

    public string GetSceneAssetBundlePath(string sceneName) => string.Format(CultureInfo.InvariantCulture, "download/scenes/{0}.assetbundle", sceneName).ToLowerInvariant();
}
