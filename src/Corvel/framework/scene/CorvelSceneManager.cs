using Corvel.Core;
using Corvel.DataTable;

namespace Corvel.Scene;

/// <summary>
/// Replaces the current scene by another one of <c>Sys_Scene</c>: the current scene's parts are unloaded,
/// the new scene's parts (<c>Sys_SceneDetail</c> rows of grade 2) are loaded additively, in parallel, while a
/// smoothed progress goes out as common event 1101 for the loading form; then the scene's music starts and
/// the caller is called back.
/// </summary>
public sealed class CorvelSceneManager : ManagerBase
{
    public const ushort LoadingSceneUpdate = 1101;
    public const int LoadingFormId = 1;
    /// <summary>The grade of the parts a scene is made of.</summary>
    public const int SceneGrade = 2;

    private readonly LinkedList<SceneLoaderRoutine> m_SceneLoaderList = new();
    private int m_CurrLoadSceneId;
    private Sys_Scene? m_CurrSceneEntity;
    private List<Sys_SceneDetail> m_CurrSceneDetailList = new();
    private int m_NeedLoadOrUnloadSceneDetailCount;
    private int m_CurrLoadOrUnloadSceneDetailCount;
    private bool m_CurrSceneIsLoading;
    private bool m_WaitingForLoadingForm;
    private float m_CurrProgress;
    private readonly Dictionary<int, float> m_TargetProgressDic = new();
    private BaseParams? m_CurrLoadingParam;
    private BaseAction? m_OnComplete;

    /// <summary>The scene being loaded or last loaded; 0 before the first load.</summary>
    public int CurrLoadSceneId => m_CurrLoadSceneId;
    public Sys_Scene? CurrSceneEntity => m_CurrSceneEntity;
    public IReadOnlyList<Sys_SceneDetail> CurrSceneDetailList => m_CurrSceneDetailList;
    /// <summary>True from an accepted request (while the loading form opens, too) to the end of the change.</summary>
    public bool CurrSceneIsLoading => m_CurrSceneIsLoading;
    public float CurrProgress => m_CurrProgress;
    public int SceneLoaderCount => m_SceneLoaderList.Count;

    public override void Init() { }

    public override void Dispose() { }

    public void LoadScene(int sceneId, bool showLoadingForm, BaseAction? onComplete)
    {
        if (m_CurrSceneIsLoading)
        {
            GameEntry.LogError("场景{0}正在加载中", m_CurrLoadSceneId);
            return;
        }
        if (sceneId == m_CurrLoadSceneId)
        {
            GameEntry.LogError("正在重复加载场景{0}", sceneId);
            return;
        }
        // Refused before the music stops or a payload is taken: there would be no row to load or to play.
        if (GameEntry.DataTable.Sys_SceneList.GetEntity(sceneId) is null)
        {
            GameEntry.LogError("场景{0}不在Sys_Scene表中, 不加载", sceneId);
            return;
        }

        GameEntry.Audio.StopBGM();
        m_CurrLoadingParam = GameEntry.Pool.DequeueClassObject<BaseParams>();
        m_CurrLoadingParam.Reset();
        m_OnComplete = onComplete;
        // Busy from here on: a second request while the loading form opens must not replace this caller.
        m_CurrSceneIsLoading = true;
        m_CurrLoadSceneId = sceneId;

        if (!showLoadingForm)
        {
            BeginChange(sceneId);
            return;
        }
        var ui = GameEntry.UI;
        if (ui.IsExists(LoadingFormId))
        {
            // Already open: the UI manager would not open it again, nor call back.
            BeginChange(sceneId);
            return;
        }
        m_WaitingForLoadingForm = true;
        ui.OpenUIForm(LoadingFormId, null, _ =>
        {
            if (m_WaitingForLoadingForm) BeginChange(sceneId);
        });
        if (m_WaitingForLoadingForm && !ui.IsExists(LoadingFormId))
        {
            // The form could not be made (the loader has said why): change without it rather than wait forever.
            GameEntry.LogError("加载窗口{0}无法打开, 场景{1}直接加载", LoadingFormId, sceneId);
            BeginChange(sceneId);
        }
    }

    public void OnUpdate()
    {
        if (!m_CurrSceneIsLoading || m_WaitingForLoadingForm) return;

        // A routine that completes leaves the list during the walk: its successor is taken first.
        var node = m_SceneLoaderList.First;
        while (node is not null)
        {
            var next = node.Next;
            node.Value.OnUpdate();
            if (next is not null && next.List != m_SceneLoaderList) break;
            node = next;
        }

        float total = 0f;
        foreach (var value in m_TargetProgressDic.Values) total += value;
        int n = m_NeedLoadOrUnloadSceneDetailCount;
        float target = total >= 0.9f * n ? n : total;

        if (m_CurrProgress < n && m_CurrProgress <= target)
        {
            m_CurrProgress += Platform.Timing.Time.DeltaTime * n;
            m_CurrLoadingParam!.IntParam1 = 0;
            m_CurrLoadingParam.FloatParam1 = m_CurrProgress / n;
            GameEntry.Event.CommonEvent.Dispatch(LoadingSceneUpdate, m_CurrLoadingParam);
        }
        else if (m_CurrProgress >= n)
        {
            Complete();
        }
    }

    private void BeginChange(int sceneId)
    {
        m_WaitingForLoadingForm = false;
        m_CurrProgress = 0f;
        m_TargetProgressDic.Clear();
        m_CurrSceneIsLoading = true;
        m_CurrLoadSceneId = sceneId;
        UnLoadCurrScene();
    }

    private void UnLoadCurrScene()
    {
        // The first load, or a scene without parts: nothing to wait for.
        if (m_CurrSceneEntity is null || m_CurrSceneDetailList.Count == 0)
        {
            LoadNewScene();
            return;
        }
        m_NeedLoadOrUnloadSceneDetailCount = m_CurrSceneDetailList.Count;
        m_CurrLoadOrUnloadSceneDetailCount = 0;
        foreach (var part in m_CurrSceneDetailList)
        {
            var routine = GameEntry.Pool.DequeueClassObject<SceneLoaderRoutine>();
            m_SceneLoaderList.AddLast(routine);
            routine.UnLoadScene(part.ScenePath ?? "", OnUnLoadSceneComplete);
        }
    }

    private void OnUnLoadSceneComplete(SceneLoaderRoutine routine)
    {
        Release(routine);
        m_CurrLoadOrUnloadSceneDetailCount++;
        if (m_CurrLoadOrUnloadSceneDetailCount < m_NeedLoadOrUnloadSceneDetailCount) return;
        m_NeedLoadOrUnloadSceneDetailCount = 0;
        m_CurrLoadOrUnloadSceneDetailCount = 0;
        LoadNewScene();
    }

    private void LoadNewScene()
    {
        m_CurrSceneEntity = GameEntry.DataTable.Sys_SceneList.GetEntity(m_CurrLoadSceneId);
        // The lookup refills one shared list: keep a copy.
        m_CurrSceneDetailList = [.. GameEntry.DataTable.Sys_SceneDetailList.GetListBySceneId(m_CurrLoadSceneId, SceneGrade)];
        m_NeedLoadOrUnloadSceneDetailCount = m_CurrSceneDetailList.Count;
        foreach (var part in m_CurrSceneDetailList)
        {
            var routine = GameEntry.Pool.DequeueClassObject<SceneLoaderRoutine>();
            m_SceneLoaderList.AddLast(routine);
            routine.LoadScene(part.Id, part.ScenePath ?? "", OnLoadSceneProgressUpdate, Release);
        }
    }

    private void OnLoadSceneProgressUpdate(int sceneDetailId, float progress) => m_TargetProgressDic[sceneDetailId] = progress;

    private void Release(SceneLoaderRoutine routine)
    {
        m_SceneLoaderList.Remove(routine);
        routine.Reset();
        GameEntry.Pool.EnqueueClassObject(routine);
    }

    private void Complete()
    {
        GameEntry.Log(LogCategory.Normal, "场景加载完毕");
        if (m_CurrSceneEntity is { } row) GameEntry.Audio.PlayBGM(row.BGMId);
        m_CurrSceneIsLoading = false;
        m_NeedLoadOrUnloadSceneDetailCount = 0;
        m_CurrLoadOrUnloadSceneDetailCount = 0;
        if (GameEntry.UI.IsExists(LoadingFormId)) GameEntry.UI.CloseUIForm(LoadingFormId);
        if (m_CurrLoadingParam is { } payload)
        {
            payload.Reset();
            GameEntry.Pool.EnqueueClassObject(payload);
            m_CurrLoadingParam = null;
        }
        var onComplete = m_OnComplete;
        m_OnComplete = null;
        onComplete?.Invoke();
    }
}
