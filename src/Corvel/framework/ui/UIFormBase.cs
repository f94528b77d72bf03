using Corvel.Core;
using Corvel.DataTable;

namespace Corvel.UI;

/// <summary>
/// Base of every UI form: what the UI manager knows of one form instance, and the hooks through which a
/// form reacts to its life (<see cref="OnInit"/> once, <see cref="OnOpen"/> on every open,
/// <see cref="OnClose"/> on every close, <see cref="OnBeforDestroy"/> at the end).
/// </summary>
public abstract class UIFormBase : Behaviour
{
    /// <summary>Sound played whenever a form closes.</summary>
    public const int CloseSoundId = 202;

    /// <summary>True while the form is shown by its canvas (freeze mode 0).</summary>
    public bool IsActive = true;

    private Canvas? m_CurrCanvas;
    private Action? m_InitComplate;

    public int CurrUIFormId { get; private set; }
    public Sys_UIForm SysUIForm { get; private set; }
    public byte GroupId { get; private set; }
    public Canvas CurrCanvas => m_CurrCanvas ??= FindOrAddCanvas();
    public float CloseTime { get; private set; }
    public bool DisableUILayer { get; private set; }
    public bool IsLock { get; private set; }
    public object? UserData { get; private set; }

    public void Init(int uiFormId, Sys_UIForm sysUIForm, byte groupId, bool disableUILayer, bool isLock, object? userData, Action? initComplate)
    {
        CurrUIFormId = uiFormId;
        SysUIForm = sysUIForm;
        GroupId = groupId;
        DisableUILayer = disableUILayer;
        IsLock = isLock;
        UserData = userData;
        m_InitComplate = initComplate;
    }

    /// <summary>Opens the form: from the pool (<paramref name="isFormInit"/> false, with new data) or when it first starts.</summary>
    public void Open(object? userData, bool isFormInit)
    {
        if (!isFormInit) UserData = userData;
        if (!DisableUILayer) GameEntry.UI?.SetSortingOrder(this, true);
        OnOpen(UserData);
    }

    /// <summary>Closes the form through the UI manager.</summary>
    public void Close() => GameEntry.UI.CloseUIForm(this);

    /// <summary>The form's part of a close, run by the UI manager: sound, order, hook, close time, then into the pool.</summary>
    public void ToClose()
    {
        GameEntry.Audio?.PlayAudio(CloseSoundId);
        if (!DisableUILayer) GameEntry.UI?.SetSortingOrder(this, false);
        OnClose();
        CloseTime = Platform.Timing.Time.TimeSinceStart;
        GameEntry.UI?.EnQueue(this);
    }

    protected virtual void OnInit(object? userData) { }

    protected virtual void OnOpen(object? userData) { }

    protected virtual void OnClose() { }

    protected virtual void OnBeforDestroy() { }

    protected override void Awake() => m_CurrCanvas = FindOrAddCanvas();

    protected override void Start()
    {
        OnInit(UserData);
        // Run once: the manager's reverse-change handling and the caller's callback.
        var initComplate = m_InitComplate;
        m_InitComplate = null;
        initComplate?.Invoke();
        Open(UserData, true);
    }

    protected override void OnDestroy()
    {
        OnBeforDestroy();
        // A form destroyed while open (by itself or with its scene) must not count as open for good.
        if (GameEntry.UI is { } ui) ui.Forget(this);
    }

    private Canvas FindOrAddCanvas() => GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
}
