using Corvel.Core;

namespace Corvel.Resource;

/// <summary>
/// Loads one bundle: finds its bytes in the local store, the packaged store or the download service,
/// starts the platform's asynchronous load and reports progress and completion as its manager polls it.
/// </summary>
public sealed class AssetBundleLoaderRoutine
{
    private AssetBundleInfoEntity? m_CurrAssetBundleInfo;
    private AssetBundleCreateRequest? m_CurrAssetBundleCreateRequest;
    private string m_CurrPath = "";
    private bool m_Failed;

    public Action<float>? OnAssetBundleCreateUpdate { get; set; }
    public Action<AssetBundle?>? OnLoadAssetBundleComplete { get; set; }

    public void LoadAssetBundle(string assetBundlePath)
    {
        m_CurrPath = assetBundlePath;
        m_CurrAssetBundleInfo = GameEntry.Resource.ResourceManager.GetAssetBundleInfo(assetBundlePath);
        if (m_CurrAssetBundleInfo is null || !BundlePath.IsSafe(assetBundlePath))
        {
            // Without a record there is nothing to unscramble or download by; end the load so waiting callers are released.
            Fail(m_CurrAssetBundleInfo is null
                ? $"资源包=>{assetBundlePath} 加载失败: no version record"
                : $"资源包=>{assetBundlePath} 加载失败: the path is not a relative path inside the store");
            return;
        }
        var local = GameEntry.Resource.ResourceManager.LocalAssetsManager;
        if (!local.CheckFileExists(assetBundlePath) || m_CurrAssetBundleInfo.IsEncrypt)
        {
            var buffer = local.GetFileBuffer(assetBundlePath);
            if (buffer is not null)
            {
                LoadAssetBundleAsync(buffer);
                return;
            }
            GameEntry.Resource.ResourceManager.StreamingAssetsManager.ReadAssetBundle(assetBundlePath, bytes =>
            {
                if (bytes is not null)
                    LoadAssetBundleAsync(bytes);
                else
                    DownloadThenLoad(assetBundlePath);
            });
            return;
        }
        m_CurrAssetBundleCreateRequest = AssetBundle.LoadFromFileAsync(Application.PersistentDataPath + "/" + assetBundlePath);
    }

    // In neither store: the bundle is downloaded (checked against its record), then read from the local store.
    // A download that gives up ends the load, so waiting callers are released.
    private void DownloadThenLoad(string assetBundlePath)
    {
        GameEntry.Download.BeginDownloadSingle(assetBundlePath, null,
            path =>
            {
                if (path != m_CurrPath) return;
                var buffer = GameEntry.Resource.ResourceManager.LocalAssetsManager.GetFileBuffer(path);
                if (buffer is not null) LoadAssetBundleAsync(buffer);
                else Fail($"资源包=>{path} 加载失败: the downloaded file is gone");
            },
            (path, error) =>
            {
                if (path == m_CurrPath) Fail($"资源包=>{path} 加载失败: in neither store and the download failed ({error})");
            });
    }

    public void LoadAssetBundleAsync(byte[] buffer)
    {
        if (m_CurrAssetBundleInfo?.IsEncrypt == true)
            buffer = SecurityUtil.Xor(buffer);
        m_CurrAssetBundleCreateRequest = AssetBundle.LoadFromMemoryAsync(buffer);
    }

    public void OnUpdate() => UpdateAssetBundleCreateRequest();

    public void Reset()
    {
        m_CurrAssetBundleCreateRequest = null;
        m_CurrAssetBundleInfo = null;
        m_Failed = false;
        OnAssetBundleCreateUpdate = null;
        OnLoadAssetBundleComplete = null;
    }

    private void UpdateAssetBundleCreateRequest()
    {
        if (m_Failed)
        {
            m_Failed = false;
            OnLoadAssetBundleComplete?.Invoke(null);
            return;
        }
        if (m_CurrAssetBundleCreateRequest is null) return;
        if (!m_CurrAssetBundleCreateRequest.IsDone)
        {
            OnAssetBundleCreateUpdate?.Invoke(m_CurrAssetBundleCreateRequest.Progress);
            return;
        }
        var bundle = m_CurrAssetBundleCreateRequest.assetBundle;
        var name = m_CurrAssetBundleInfo?.AssetBundleName ?? m_CurrPath;
        if (bundle is not null)
            GameEntry.Log(LogCategory.Resource, "资源包=>{0} 加载完毕", name);
        else
            GameEntry.LogError("资源包=>{0} 加载失败", name);
        m_CurrAssetBundleCreateRequest = null;
        OnLoadAssetBundleComplete?.Invoke(bundle);
    }

    // The failure is reported on the next update, like any completion, once the callbacks are in place.
    private void Fail(string message)
    {
        ConsoleLog.LogError(message);
        m_CurrAssetBundleCreateRequest = null;
        m_Failed = true;
    }
}
