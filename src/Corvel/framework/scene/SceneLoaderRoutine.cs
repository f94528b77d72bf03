using Corvel.Core;

namespace Corvel.Scene;

/// <summary>
/// Loads or unloads one part of a scene: the part's bundle first (when a store has it), then the engine's
/// additive load of the part by name, reporting its progress each frame as the scene manager polls it.
/// Reused through the class object pool.
/// </summary>
public sealed class SceneLoaderRoutine
{
    private AsyncOperation? m_CurrAsync;
    private bool m_CurrIsLoad;
    private string m_SceneName = "";
    private int m_SceneDetailId;
    // Tells a late bundle answer for an earlier use of this pooled routine from the current one.
    private int m_Serial;

    public BaseAction<int, float>? OnProgressUpdate { get; private set; }
    public BaseAction<SceneLoaderRoutine>? OnLoadSceneComplete { get; private set; }
    public BaseAction<SceneLoaderRoutine>? OnUnLoadSceneComplete { get; private set; }

    public int SceneDetailId => m_SceneDetailId;

    /// <summary>Whether an engine operation is in hand.</summary>
    public bool IsBusy => m_CurrAsync is not null;

    public void LoadScene(int sceneDetailId, string sceneName, BaseAction<int, float>? onProgressUpdate, BaseAction<SceneLoaderRoutine>? onLoadSceneComplete)
    {
        m_SceneDetailId = sceneDetailId;
        m_SceneName = sceneName;
        OnProgressUpdate = onProgressUpdate;
        OnLoadSceneComplete = onLoadSceneComplete;
        OnUnLoadSceneComplete = null;
        int serial = ++m_Serial;

        var path = GameEntry.Resource.GetSceneAssetBundlePath(sceneName);
        // A part that no store has a record of is built into the application: asking for its bundle would
        // only log a failure before the same load.
        if (!GameEntry.Resource.ResourceManager.HasAssetBundleInfo(path))
        {
            StartLoad();
            return;
        }
        GameEntry.Resource.ResourceLoaderManager.LoadAssetBundle(path, null, _ =>
        {
            if (serial == m_Serial) StartLoad();
        });
    }

    public void UnLoadScene(string sceneName, BaseAction<SceneLoaderRoutine>? onUnLoadSceneComplete)
    {
        OnProgressUpdate = null;
        OnLoadSceneComplete = null;
        OnUnLoadSceneComplete = onUnLoadSceneComplete;
        m_SceneName = sceneName;
        ++m_Serial;
        m_CurrIsLoad = false;
        m_CurrAsync = SceneManager.UnloadSceneAsync(sceneName);
        if (m_CurrAsync is null) OnUnLoadSceneComplete?.Invoke(this);
    }

    public void OnUpdate()
    {
        var op = m_CurrAsync;
        if (op is null) return;
        if (m_CurrIsLoad)
        {
            if (op.Progress < 0.9f && !op.IsDone)
            {
                OnProgressUpdate?.Invoke(m_SceneDetailId, op.Progress);
                return;
            }
            if (op is SceneLoadOperation { Error: { } error })
                ConsoleLog.LogError($"场景{m_SceneName}加载失败: {error}");
            OnProgressUpdate?.Invoke(m_SceneDetailId, op.Progress);
            op.AllowSceneActivation = true;
            m_CurrAsync = null;
            OnLoadSceneComplete?.Invoke(this);
            return;
        }
        if (!op.IsDone) return;
        m_CurrAsync = null;
        OnUnLoadSceneComplete?.Invoke(this);
    }

    /// <summary>Clears the operation and the callbacks before the routine goes back to the pool.</summary>
    public void Reset()
    {
        m_CurrAsync = null;
        ++m_Serial;
        OnProgressUpdate = null;
        OnLoadSceneComplete = null;
        OnUnLoadSceneComplete = null;
    }

    private void StartLoad()
    {
        m_CurrIsLoad = true;
        m_CurrAsync = SceneManager.LoadSceneAsync(m_SceneName);
    }
}
