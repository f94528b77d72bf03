using System.Collections;
using Corvel.Core;

namespace Corvel.Resource;

/// <summary>The packaged store: bundle files under "AssetBundles" in the packaged assets directory, read asynchronously.</summary>
public sealed class StreamingAssetsManager
{
    private readonly string m_StreamingAssetsPath = Application.StreamingAssetsPath;

    /// <summary>Reads "AssetBundles/{fileUrl}" on the entry object's routines; reports the bytes, or null when the read failed.</summary>
    public void ReadAssetBundle(string fileUrl, Action<byte[]?> onComplete)
    {
        var file = BundlePath.Resolve(m_StreamingAssetsPath + "/AssetBundles", fileUrl);
        if (file is null)
        {
            onComplete(null);
            return;
        }
        GameEntry.Instance.StartRoutine(ReadStreamingAssets(file, onComplete));
    }

    /// <summary>Whether the package holds the bundle (the packaged directory is an ordinary one here).</summary>
    public bool HasAssetBundle(string fileUrl) =>
        BundlePath.IsSafe(fileUrl) && File.Exists(m_StreamingAssetsPath + "/AssetBundles/" + fileUrl);

    public IEnumerator ReadStreamingAssets(string url, Action<byte[]?> onComplete)
    {
        var request = FileRequest.Read(url);
        yield return request;
        onComplete(request.Error is null ? request.Bytes : null);
    }
}
