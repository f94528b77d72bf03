namespace Corvel.Core;

/// <summary>
/// The entry component of the first scene. It publishes its settings when it wakes, creates and initialises
/// the managers when it starts, drives the managers with a per-frame step and disposes of them when it is
/// destroyed. Every manager is reached through the static slots of this class.
/// </summary>
public sealed class GameEntry : Behaviour
{
    // Set by the code that composes the entry scene.
    public ParamsSettings.DeviceGrade m_CurrDeviceGrade;
    public Corvel.DataTable.CorvelLanguage m_CurrLanguage;
    public ParamsSettings? m_ParamsSettings;
    public Transform? PoolParent;
    public Corvel.Pool.GameObjectPoolEntity[] GameObjectPoolGroups = [];
    public string[] LockedAssetBundle = [];
    public int StandardWidth = 1280;
    public int StandardHeight = 720;
    public float timeScale;
    public Platform.Rendering.Camera? UICamera;
    public Platform.UI.Canvas? UIRootCanvas;
    public Platform.UI.CanvasScaler? UIRootCanvasScaler;
    public Corvel.UI.UIGroup[] UIGroups = [];

    private static bool s_Running;

    public static GameEntry Instance { get; set; } = null!;
    public static ParamsSettings ParamsSettings { get; private set; } = null!;
    public static ParamsSettings.DeviceGrade CurrDeviceGrade { get; private set; }
    public static Corvel.DataTable.CorvelLanguage CurrLanguage { get; set; }

    public static LoggerManager Logger { get; private set; } = null!;
    public static EventManager Event { get; private set; } = null!;
    public static TimeManager Time { get; private set; } = null!;
    public static DataManager Data { get; private set; } = null!;
    public static Corvel.DataTable.LocalizationManager Localization { get; private set; } = null!;
    public static FsmManager Fsm { get; private set; } = null!;
    public static ProcedureManager Procedure { get; private set; } = null!;
    public static Corvel.DataTable.DataTableManager DataTable { get; private set; } = null!;
    public static Corvel.Net.SocketManager Socket { get; private set; } = null!;
    public static Corvel.Pool.PoolManager Pool { get; private set; } = null!;
    public static Corvel.Scene.CorvelSceneManager Scene { get; private set; } = null!;
    public static Corvel.Resource.AddressableManager Resource { get; private set; } = null!;
    public static Corvel.Resource.HttpManager Http { get; private set; } = null!;
    public static Corvel.Resource.DownloadManager Download { get; private set; } = null!;
    public static Corvel.UI.UIManager UI { get; private set; } = null!;
    /// <summary>Created with the others; its Init is left to the game (the framework never calls it).</summary>
    public static Corvel.Lua.LuaManager Lua { get; private set; } = null!;
    public static Corvel.Audio.AudioManager Audio = null!;
    public static Corvel.Ads.StatisticsManager Statistics { get; private set; } = null!;

    /// <summary>Whether the managers have been created and not yet disposed.</summary>
    public static bool IsRunning => s_Running;

    /// <summary>Framework diagnostic message; prints only in a development run.</summary>
    public static void Log(LogCategory category, string message, params object?[] args)
    {
        if (DevLog.Enabled)
            DevLog.Write(category, message, args);
    }

    /// <summary>
    /// Framework diagnostic message written as an interpolated string; with the log silent nothing is
    /// formatted or allocated, so it is the form for messages written every frame.
    /// </summary>
    public static void Log(LogCategory category, ref DevLogMessage message)
    {
        if (message.IsEnabled)
            DevLog.Write(category, message.ToStringAndClear());
    }

    /// <summary>Framework diagnostic error; prints only in a development run.</summary>
    public static void LogError(string message, params object?[] args)
    {
        if (DevLog.Enabled)
            DevLog.WriteError(message, args);
    }

    protected override void Awake()
    {
        Instance = this;
        CurrDeviceGrade = m_CurrDeviceGrade;
        CurrLanguage = m_CurrLanguage;
        ParamsSettings = m_ParamsSettings
            ?? throw new InvalidOperationException("The entry object has no parameter settings: set m_ParamsSettings before it wakes.");
        DevLog.Configure(ParamsSettings);
        SecurityUtil.SetXorScale(ParamsSettings.XorScale);
    }

    protected override void Start()
    {
        InitManagers();
        timeScale = 1f;
        Platform.Timing.Time.TimeScale = 1f;
        Platform.Timing.Time.TargetFrameRate = ParamsSettings.GetGradeParamData("targetFrameRate", CurrDeviceGrade);
        // Also the first line of the session's log file.
        ConsoleLog.Log($"Framework started: device grade {CurrDeviceGrade}, target frame rate {Platform.Timing.Time.TargetFrameRate}");
    }

    protected override void Update() => UpdateManagers();

    protected override void OnDestroy() => DisposeManagers();

    // The four orders below are the registry: a manager joins each list with one line.

    private static void InitManagers()
    {
        Logger = new LoggerManager { KeepFiles = ParamsSettings.LogFilesKept };
        Event = new EventManager();
        Time = new TimeManager();
        Fsm = new FsmManager();
        Procedure = new ProcedureManager();
        DataTable = new Corvel.DataTable.DataTableManager();
        Socket = new Corvel.Net.SocketManager();
        Data = new DataManager();
        Localization = new Corvel.DataTable.LocalizationManager();
        Pool = new Corvel.Pool.PoolManager();
        Scene = new Corvel.Scene.CorvelSceneManager();
        Resource = new Corvel.Resource.AddressableManager();
        Http = new Corvel.Resource.HttpManager();
        Download = new Corvel.Resource.DownloadManager();
        UI = new Corvel.UI.UIManager();
        Lua = new Corvel.Lua.LuaManager();
        Audio = new Corvel.Audio.AudioManager();
        Statistics = new Corvel.Ads.StatisticsManager();
        s_Running = true;

        Logger.Init();
        Event.Init();
        Time.Init();
        Fsm.Init();
        Procedure.Init();
        DataTable.Init();
        Socket.Init();
        Data.Init();
        Localization.Init();
        Pool.Init();
        Scene.Init();
        Resource.Init();
        Http.Init();
        Download.Init();
        UI.Init();
        Audio.Init();
        Statistics.Init();

        Procedure.ChangeState(ProcedureState.Launch);
    }

    // An error in one manager ends this frame's sequence there; the next frame starts again at the top.
    private static void UpdateManagers()
    {
        Time.OnUpdate();
        Procedure.OnUpdate();
        Socket.OnUpdate();
        Pool.OnUpdate();
        Scene.OnUpdate();
        Resource.OnUpdate();
        Http.OnUpdate();
        Download.OnUpdate();
        UI.OnUpdate();
        Audio.OnUpdate();
    }

    private static void DisposeManagers()
    {
        if (!s_Running) return;
        s_Running = false;
        Logger.SyncLog();

        Logger.Dispose();
        Event.Dispose();
        Time.Dispose();
        Fsm.Dispose();
        Procedure.Dispose();
        DataTable.Dispose();
        Socket.Dispose();
        Data.Dispose();
        Localization.Dispose();
        Pool.Dispose();
        Scene.Dispose();
        Download.Dispose();
        Http.Dispose();
        Resource.Dispose();
        UI.Dispose();
        Lua.Dispose();
        Audio.Dispose();
        Statistics.Dispose();
    }

    /// <summary>
    /// For tests: disposes of the managers if they still run, then clears every static slot, the
    /// singletons and the hooks the game scene sets, so the next test starts from nothing.
    /// </summary>
    public static void ResetRegistry()
    {
        DisposeManagers();
        Instance = null!;
        ParamsSettings = null!;
        CurrDeviceGrade = default;
        CurrLanguage = default;
        Logger = null!;
        Event = null!;
        Time = null!;
        Data = null!;
        Localization = null!;
        Fsm = null!;
        Procedure = null!;
        DataTable = null!;
        Socket = null!;
        Pool = null!;
        Scene = null!;
        Resource = null!;
        Http = null!;
        Download = null!;
        UI = null!;
        Lua = null!;
        Corvel.Lua.LuaManager.CloseEnvironment();
        Audio = null!;
        Statistics = null!;
        SingletonRegistry.ClearAll();
        DevLog.Configure(null);
        // The hooks through which the game scene reaches the framework outlive the scene that set them.
        ProcedureGameLevel.EnterGame = null;
        ProcedureCheckVersion.Checked = null;
        Corvel.Audio.AudioManager.IsOnSound = Corvel.Audio.AudioManager.AlwaysOnSound;
        Corvel.Play.CrystalCtrl.FlyToCounter = null;
    }
}
