namespace Corvel.Core;

/// <summary>
/// Loads every data table and the audio banks while reporting progress to the check-version form (1204 begin,
/// 1205 progress, 1206 complete), then enters the game level. The tables finish on worker threads; the result
/// reaches the main thread only through <see cref="LoadDataTableStatus"/>, which the frame update polls.
/// </summary>
public sealed class ProcedurePreload : ProcedureBase
{
    public const ushort OneDataTableLoaded = 1002;
    public const ushort AllDataTablesLoaded = 1001;
    public const ushort AllLuaDataTablesLoaded = 1003;
    public const ushort PreloadBegin = 1204;
    public const ushort PreloadProgress = 1205;
    public const ushort PreloadComplete = 1206;

    private float m_TargetProgress;
    private float m_CurrProgress;
    private BaseParams m_PreloadParams = null!;
    // 0: tables loading; 1: all loaded, not yet acted on (set on a worker); 2: acted on by the main thread.
    private volatile byte m_LoadDataTableStatus;

    public byte LoadDataTableStatus => m_LoadDataTableStatus;
    public float CurrProgress => m_CurrProgress;
    public float TargetProgress => m_TargetProgress;

    public override void OnEnter()
    {
        base.OnEnter();
        var events = GameEntry.Event.CommonEvent;
        events.AddEventListener(OneDataTableLoaded, OnLoadOneDataTableComplete);
        events.AddEventListener(AllDataTablesLoaded, OnLoadDataTableComplete);
        events.AddEventListener(AllLuaDataTablesLoaded, OnLoadLuaDataTableComplete);

        m_PreloadParams = GameEntry.Pool.DequeueClassObject<BaseParams>();
        m_PreloadParams.Reset();
        m_LoadDataTableStatus = 0;
        events.Dispatch(PreloadBegin);

        m_TargetProgress = 85;
        m_CurrProgress = 0;
        GameEntry.DataTable.LoadDataAllTable();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_LoadDataTableStatus == 0) HeadlessPacing.WaitFor(TablesSettled);
        if (m_LoadDataTableStatus == 1)
        {
            m_LoadDataTableStatus = 2;
            // No Lua tables are loaded; this stands for their completion.
            OnLoadLuaDataTableComplete(null);
        }
        if (m_CurrProgress < m_TargetProgress)
        {
            m_CurrProgress = Math.Min(m_CurrProgress + Platform.Timing.Time.DeltaTime * 100, m_TargetProgress);
            m_PreloadParams.FloatParam1 = m_CurrProgress;
            GameEntry.Event.CommonEvent.Dispatch(PreloadProgress, m_PreloadParams);
        }
        if (m_TargetProgress >= 100)
        {
            m_CurrProgress = 100;
            m_PreloadParams.FloatParam1 = 100;
            GameEntry.Event.CommonEvent.Dispatch(PreloadProgress, m_PreloadParams);
            GameEntry.Event.CommonEvent.Dispatch(PreloadComplete);
            GameEntry.Pool.EnqueueClassObject(m_PreloadParams);
            GameEntry.Log(LogCategory.Procedure, "预加载完毕 === 框架内部流程全部加载完毕, 可以进入到业务流程了");
            ConsoleLog.Log("框架内部流程全部加载完毕, 可以进入到业务流程了~");
            GameEntry.Procedure.ChangeState(ProcedureState.GameLevel);
        }
    }

    public override void OnLeave()
    {
        base.OnLeave();
        var events = GameEntry.Event.CommonEvent;
        events.RemoveEventListener(OneDataTableLoaded, OnLoadOneDataTableComplete);
        events.RemoveEventListener(AllDataTablesLoaded, OnLoadDataTableComplete);
        events.RemoveEventListener(AllLuaDataTablesLoaded, OnLoadLuaDataTableComplete);
    }

    // The tables have all loaded, or every one has ended and some failed (the preload then waits for ever, as
    // a broken table must stop the start): either way no worker is still on its way to change the status.
    private bool TablesSettled()
    {
        if (m_LoadDataTableStatus != 0) return true;
        var manager = GameEntry.DataTable;
        lock (manager) return manager.Failures.Count > 0 && manager.CurrLoadTableCount + manager.Failures.Count >= manager.TotalTableCount;
    }

    // Runs on the worker thread that indexed the table.
    private void OnLoadOneDataTableComplete(object? userData)
    {
        GameEntry.Log(LogCategory.Procedure, "数据表单个加载完毕======== ,TabName=" + userData);
        var manager = GameEntry.DataTable;
        lock (manager)
        {
            GameEntry.Log(LogCategory.Procedure, "数据表单个加载完毕, TabName = " + userData + " CurrLoadTableCount=" + manager.CurrLoadTableCount + " TotalTableCount=" + manager.TotalTableCount);
            manager.CurrLoadTableCount++;
            if (manager.CurrLoadTableCount >= manager.TotalTableCount)
                GameEntry.Event.CommonEvent.Dispatch(AllDataTablesLoaded);
        }
    }

    // Runs on the same worker; the main thread picks the status up in the next update.
    private void OnLoadDataTableComplete(object? userData)
    {
        GameEntry.Log(LogCategory.Procedure, "加载全部数据表完毕");
        m_LoadDataTableStatus = 1;
    }

    private void OnLoadLuaDataTableComplete(object? userData)
    {
        GameEntry.Log(LogCategory.Procedure, "加载所有lua表格完毕");
        LoadAudio();
    }

    private void LoadAudio() => GameEntry.Audio.LoadBanks(() => m_TargetProgress = 100);
}
