/*
 * Opening a form takes one of two paths: a pooled instance is reopened at once, or the template is
 * loaded and OnTemplateLoaded builds, places and initialises an instance whose own Start later
 * completes the opening. Closing takes the form off the open list and calls its ToClose, which
 * comes back here for the canvas order and the pool. The open list, the loading list and the
 * reverse-change stack together describe the state of the forms, so a change to one path must keep
 * all three in step. Init must run first, as it fills the groups and limits, and OnUpdate must be
 * called regularly for pooled forms to expire.
 */
using System.Globalization;
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Resource;

namespace Corvel.UI;

/// <summary>
/// Opens UI forms by their id in the form table, places them in their group, keeps their canvases ordered,
/// hides the reverse-change form below a newer one, and keeps closed forms in a pool from which they reopen
/// without loading until they expire or the pool is over its size.
/// </summary>
public sealed class UIManager : ManagerBase
{
    /// <summary>The form of <see cref="ShowMsgTip"/>.</summary>
    public const int MsgTipFormId = 1003;
    /// <summary>
    /// FrameworkFormTemplates registers its built-in templates under this same format, so both
    /// sides follow a change here.
    /// </summary>
    public const string UIPrefabPathFormat = "Assets/Download/UI/UIPrefab/{0}.prefab";

    private readonly LinkedList<UIFormBase> m_OpenUIFormList = new();
    /// <summary>
    /// Open forms with ShowMode 1, the newest on top; those below the top are hidden.
    /// </summary>
    private readonly Stack<UIFormBase> m_ReverseChangeUIStack = new();
    /// <summary>
    /// Ids whose template is still being loaded; each must leave the list however the load ends.
    /// </summary>
    private readonly LinkedList<int> m_LoadingUIFormList = new();
    private readonly UILayer m_UILayer = new();
    private readonly Dictionary<byte, UIGroup> m_UIGroupDic = new();
    private readonly UIPool m_UIPool;
    /// <summary>
    /// Holds the time of the last pool sweep; the next is due once ClearInterval has passed since.
    /// </summary>
    private float m_NextRunTime;
    private float m_StandardScreen;
    private float m_CurrScreen;

    public UIManager() => m_UIPool = new UIPool(this);

    public int UIPoolMaxCount { get; set; }
    public float UIExpire { get; set; }
    public float ClearInterval { get; set; }

    /// <summary>Open forms in opening order.</summary>
    public IReadOnlyCollection<UIFormBase> OpenForms => m_OpenUIFormList;
    public UIPool Pool => m_UIPool;
    public UILayer Layer => m_UILayer;

    public override void Init()
    {
        var grade = GameEntry.CurrDeviceGrade;
        UIPoolMaxCount = GameEntry.ParamsSettings.GetGradeParamData("UI_PoolMaxCount", grade);
        UIExpire = GameEntry.ParamsSettings.GetGradeParamData("UI_Expire", grade);
        ClearInterval = GameEntry.ParamsSettings.GetGradeParamData("UI_ClearInterval", grade);
        m_NextRunTime = Platform.Timing.Time.TimeSinceStart;

        var entry = GameEntry.Instance;
        m_StandardScreen = entry.StandardWidth / (float)entry.StandardHeight;
        // Width over height, as for the design. With a 720 x 1280 design (0.5625), a 1080 x 2400
        // screen (0.45) gives a match of 0.1125, and a 3:4 screen (0.75) gives 0.
        m_CurrScreen = Screen.Width / (float)Screen.Height;
        if (entry.UIRootCanvasScaler is { } scaler)
            scaler.MatchWidthOrHeight = MatchFor(m_StandardScreen, m_CurrScreen);

        m_UIGroupDic.Clear();
        foreach (var group in entry.UIGroups) m_UIGroupDic[group.Id] = group;
        m_UILayer.Init(entry.UIGroups);
    }

    /// <summary>The scaler's width/height match: 0 on a screen wider than the design, else the difference of the aspects.</summary>
    public static float MatchFor(float standardAspect, float screenAspect) =>
        screenAspect > standardAspect ? 0f : standardAspect - screenAspect;

    public void OnUpdate()
    {
        var now = Platform.Timing.Time.TimeSinceStart;
        if (now > m_NextRunTime + ClearInterval)
        {
            m_NextRunTime = now;
            m_UIPool.CheckClear();
        }
    }

    public override void Dispose() { }

    /// <summary>
    /// A request can end without onOpen being called: unknown id, form already open or loading, or
    /// a failed load. The callback's place also differs: a pooled form has run OnOpen before it,
    /// while a new form runs OnInit, then the callback, then OnOpen.
    /// </summary>
    public void OpenUIForm(int uiFormId, object? userData = null, Action<UIFormBase>? onOpen = null)
    {
        if (GameEntry.DataTable.Sys_UIFormList.GetEntity(uiFormId) is not { } row)
        {
            ConsoleLog.LogError(uiFormId + "对应的UI窗口不存在");
            return;
        }
        // Looks at open forms only; a form still loading is caught further down.
        if (!row.CanMulit && IsExists(uiFormId)) return;

        if (m_UIPool.Dequeue(uiFormId) is { } pooled)
        {
            pooled.Open(userData, false);
            m_OpenUIFormList.AddLast(pooled);
            ShowUI(pooled);
            OpenUI(row, pooled, onOpen);
        }
        else
        {
            if (IsLoading(uiFormId)) return;
            // Entered before the load starts, so that the callback finds the id to remove even if
            // it comes at once.
            m_LoadingUIFormList.AddLast(uiFormId);
            var assetPath = TemplateName(row, GameEntry.CurrLanguage);
            var fullName = string.Format(CultureInfo.InvariantCulture, UIPrefabPathFormat, assetPath);
            GameEntry.Resource.ResourceLoaderManager.LoadMainAsset(AssetCategory.UIPrefab, fullName,
                entity => OnTemplateLoaded(uiFormId, row, fullName, entity, userData, onOpen));
        }
        m_UIPool.CheckByOpenUI();
    }

    /// <summary>The template of a form in a language: the Chinese one for both Chinese languages, the English one for English.</summary>
    public static string TemplateName(Sys_UIForm row, CorvelLanguage language) => language switch
    {
        CorvelLanguage.Chinese or CorvelLanguage.ChineseTraditional => row.AssetPathChinese ?? "",
        CorvelLanguage.English => row.AssetPathEnglish ?? "",
        _ => "",
    };

    /// <summary>
    /// Runs when the load ends. Each way out removes the id from the loading list; otherwise
    /// IsLoading would refuse that form from then on.
    /// </summary>
    private void OnTemplateLoaded(int uiFormId, Sys_UIForm row, string fullName, ResourceEntity entity, object? userData, Action<UIFormBase>? onOpen)
    {
        // A null target fails this test too.
        if (entity.Target is not ObjectTemplate template)
        {
            m_LoadingUIFormList.Remove(uiFormId);
            ConsoleLog.LogError($"UI form {uiFormId}: '{fullName}' is not a form template.");
            return;
        }
        var instance = SceneObject.Instantiate(template);
        // Ties the loaded resource to this instance; the failure branch below has to release it
        // before destroying the object.
        GameEntry.Pool.RegisterInstanceResource(instance.InstanceId, entity);
        var formBase = instance.GetComponent<UIFormBase>();
        if (formBase is null)
        {
            m_LoadingUIFormList.Remove(uiFormId);
            GameEntry.Pool.ReleaseInstanceResource(instance.InstanceId);
            SceneObject.Destroy(instance);
            ConsoleLog.LogError($"UI form {uiFormId}: the template '{fullName}' has no form component.");
            return;
        }

        if (GetUIGroup((byte)row.UIGroupId)?.Group is { } group)
            instance.Transform.SetParent(group.Transform, worldPositionStays: false);
        else
            ConsoleLog.LogError($"UI form {uiFormId}: no UI group {row.UIGroupId} to place it in.");
        // Done after parenting, because these values and the stretch are relative to the group. A
        // form without a group is only logged and still opens.
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        RectTransform.Of(instance).Stretch();

        // Lets the canvas use its own sorting order, the one UILayer sets, rather than its
        // parent's.
        formBase.CurrCanvas.OverrideSorting = true;
        // Must come before the form's Start, which passes the stored user data to OnInit and runs
        // this callback once.
        formBase.Init(uiFormId, row, (byte)row.UIGroupId, row.DisableUILayer == 1, row.IsLock == 1, userData,
            () => OpenUI(row, formBase, onOpen));
        m_OpenUIFormList.AddLast(formBase);
        m_LoadingUIFormList.Remove(uiFormId);
    }

    /// <summary>
    /// With ShowMode 1 the previous top is hidden before the new form is pushed: opening B over A
    /// leaves A hidden under B, and closing B shows A again. Other modes leave the stack alone.
    /// </summary>
    public void OpenUI(Sys_UIForm row, UIFormBase formBase, Action<UIFormBase>? onOpen)
    {
        if (row.ShowMode == 1)
        {
            if (m_ReverseChangeUIStack.Count > 0) HideUI(m_ReverseChangeUIStack.Peek());
            m_ReverseChangeUIStack.Push(formBase);
        }
        onOpen?.Invoke(formBase);
    }

    public void CloseUIForm(UIFormBase formBase)
    {
        ArgumentNullException.ThrowIfNull(formBase);
        // A form that is not open (closed twice, or never opened by this manager) must not enter the pool again.
        if (!m_OpenUIFormList.Remove(formBase)) return;
        // The form is already off the open list here, so an OnClose that calls Close again returns
        // early instead of pooling it twice.
        formBase.ToClose();
        if (formBase.SysUIForm.ShowMode == 1 && m_ReverseChangeUIStack.Count > 0)
        {
            m_ReverseChangeUIStack.Pop();
            if (m_ReverseChangeUIStack.Count > 0) ShowUI(m_ReverseChangeUIStack.Peek());
        }
    }

    /// <summary>
    /// Closes only the copy opened first, and does nothing if none is open. It must return right
    /// after closing, since that changes the list being enumerated.
    /// </summary>
    public void CloseUIForm(int uiFormId)
    {
        foreach (var form in m_OpenUIFormList)
        {
            if (form.CurrUIFormId != uiFormId) continue;
            CloseUIForm(form);
            return;
        }
    }

    /// <summary>Shows a short message in the message tip form.</summary>
    public void ShowMsgTip(string msg) =>
        OpenUIForm(MsgTipFormId, null, form => (form as UIMessageTipForm)?.SetUI(msg));

    /// <summary>
    /// Hidden forms count as existing, pooled ones do not.
    /// </summary>
    public bool IsExists(int uiFormId)
    {
        foreach (var form in m_OpenUIFormList)
            if (form.CurrUIFormId == uiFormId) return true;
        return false;
    }

    /// <summary>
    /// Not a silent query: a hit also logs that the form is being opened too often.
    /// </summary>
    public bool IsLoading(int uiFormId)
    {
        if (!m_LoadingUIFormList.Contains(uiFormId)) return false;
        GameEntry.LogError("UI正在加载中, 打开的频率过高");
        return true;
    }

    public UIGroup? GetUIGroup(byte id) => m_UIGroupDic.TryGetValue(id, out var group) ? group : null;

    public void ShowUI(UIFormBase formBase) => SetShown(formBase, true);

    public void HideUI(UIFormBase formBase) => SetShown(formBase, false);

    public void SetSortingOrder(UIFormBase formBase, bool isAdd) => m_UILayer.SetSortingOrder(formBase, isAdd);

    public void EnQueue(UIFormBase formBase) => m_UIPool.EnQueue(formBase);

    public UIFormBase? Dequeue(int uiFormId) => m_UIPool.Dequeue(uiFormId);

    /// <summary>Drops a destroyed form from the open list, the reverse-change stack and the pool.</summary>
    internal void Forget(UIFormBase formBase)
    {
        // A form closed earlier is no longer in the open list, so it is looked for in the pool
        // instead.
        if (!m_OpenUIFormList.Remove(formBase))
        {
            m_UIPool.Remove(formBase);
            return;
        }
        if (!m_ReverseChangeUIStack.Contains(formBase)) return;
        // Read before the stack is rebuilt: only the loss of the top form uncovers another one to
        // show.
        var wasTop = m_ReverseChangeUIStack.Peek() == formBase;
        // A stack enumerates from the top, so the order is reversed for pushing back: with A, B, C
        // from the bottom and B destroyed, C, A becomes A, C and C ends on top. ToList is needed
        // because the query would otherwise run after Clear and find nothing.
        var kept = m_ReverseChangeUIStack.Where(f => f != formBase).Reverse().ToList();
        m_ReverseChangeUIStack.Clear();
        foreach (var form in kept) m_ReverseChangeUIStack.Push(form);
        if (wasTop && m_ReverseChangeUIStack.Count > 0) ShowUI(m_ReverseChangeUIStack.Peek());
    }

    /// <summary>
    /// FreezeMode 0 keeps the object active and only turns off its canvas and moves it off the UI
    /// layer, so its behaviours go on running while hidden; other modes deactivate the whole
    /// object.
    /// </summary>
    private static void SetShown(UIFormBase formBase, bool shown)
    {
        if (!formBase.IsAlive) return;
        if (formBase.SysUIForm.FreezeMode != 0)
        {
            formBase.SceneObject.SetActive(shown);
            return;
        }
        formBase.IsActive = shown;
        formBase.CurrCanvas.Enabled = shown;
        formBase.SceneObject.Layer = shown ? Layers.UI : 0;
    }
}
