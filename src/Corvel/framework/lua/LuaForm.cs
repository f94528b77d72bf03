using Corvel.UI;
using KeraLua;
using Platform.UI;

namespace Corvel.Lua;

/// <summary>
/// A UI form whose behaviour is a Lua script. The script runs in a private environment (it reads globals, its
/// own assignments stay its own) that holds <c>self</c> and the exposed child components, and may define
/// OnInit, OnOpen, OnClose and OnBeforDestroy. A script that fails to load or fails in OnInit or OnOpen is
/// logged with its name and line and the form closes again instead of staying half open.
/// </summary>
public class LuaForm : UIFormBase
{
    public const string BehaviourChunkName = "LuaBehaviour";

    public LuaCallback? onInit;
    public LuaCallback? onOpen;
    public LuaCallback? onClose;
    public LuaCallback? onBeforDestroy;
    /// <summary>The form's Lua source, when the template carries it.</summary>
    public Platform.Assets.TextAsset? luaScript;
    /// <summary>A script of the download folder, by name, verified before it runs (used when <see cref="luaScript"/> is not set).</summary>
    public string? luaScriptName;
    public LuaComGroup[] m_LuaComGroups = [];
    /// <summary>Registry reference of the form's private environment table; 0 when it has none.</summary>
    public int scriptEnv;

    private bool m_ScriptFailed;
    private bool m_PendingClose;
    private readonly LuaHolds m_Holds = new();

    /// <summary>What the script holds on the .NET side (functions handed over, pinned tables), released on destroy.</summary>
    public LuaHolds Holds => m_Holds;

    /// <summary>The script's name in logs.</summary>
    public string ScriptName => luaScriptName ?? luaScript?.Name ?? SceneObject.Name;

    /// <summary>Whether the script could not run; the form then closes whenever it opens.</summary>
    public bool ScriptFailed => m_ScriptFailed;

    /// <summary>Closes the form after the current frame's updates (safe from inside its own callbacks).</summary>
    public void RequestClose() => m_PendingClose = true;

    protected override void Awake()
    {
        base.Awake();
        TakeOwnGroups();
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (LuaManager.luaEnv is not { } env || LuaManager.Binder is not { } binder) return;
        byte[]? source = ReadSource(out var refusal);
        if (source is null)
        {
            if (refusal is not null) Fail(binder, $"the script may not run: {refusal}");
            return;
        }

        var s = env.State;
        // 1. A private environment whose reads fall through to the globals.
        s.NewTable();
        s.NewTable();
        s.PushGlobalTable();
        s.SetField(-2, "__index");
        s.SetMetaTable(-2);
        // 2. self, 3. the exposed components.
        binder.Push(s, this);
        s.SetField(-2, "self");
        SetLuaComs(binder, s);
        scriptEnv = s.Ref(LuaRegistry.Index);

        // 4. The script, as text, in that environment.
        if (s.LoadBuffer(source, BehaviourChunkName, "t") != LuaStatus.OK)
        {
            Fail(binder, s);
            return;
        }
        s.RawGetInteger(LuaRegistry.Index, scriptEnv);
        s.SetUpValue(-2, 1);
        var outer = binder.CurrentScript;
        var outerHolds = binder.CurrentHolds;
        binder.CurrentScript = ScriptName;
        binder.CurrentHolds = m_Holds;
        var status = s.PCall(0, 0, 0);
        binder.CurrentScript = outer;
        binder.CurrentHolds = outerHolds;
        if (status != LuaStatus.OK)
        {
            Fail(binder, s);
            return;
        }

        // 5. The four callbacks.
        onInit = Function(binder, s, "OnInit");
        onOpen = Function(binder, s, "OnOpen");
        onClose = Function(binder, s, "OnClose");
        onBeforDestroy = Function(binder, s, "OnBeforDestroy");

        if (onInit is not null && !onInit.Invoke(Transform, userData)) m_ScriptFailed = true;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_PendingClose = false;
        if (m_ScriptFailed || (onOpen is not null && !onOpen.Invoke(userData)))
        {
            m_ScriptFailed = true;
            RequestClose();
        }
    }

    protected override void OnClose()
    {
        base.OnClose();
        m_PendingClose = false;
        onClose?.Invoke();
    }

    protected override void OnBeforDestroy()
    {
        base.OnBeforDestroy();
        onBeforDestroy?.Invoke();
        onInit?.Dispose();
        onOpen?.Dispose();
        onClose?.Dispose();
        onBeforDestroy?.Dispose();
        onInit = onOpen = onClose = onBeforDestroy = null;
        m_Holds.ReleaseAll();
        luaScript = null;
        if (scriptEnv > 0) LuaManager.Binder?.Unref(scriptEnv);
        scriptEnv = 0;
        foreach (var group in m_LuaComGroups)
            if (group is not null) Array.Clear(group.LuaComs);
    }

    protected override void Update() => ClosePending();

    protected override void LateUpdate() => ClosePending();

    private void ClosePending()
    {
        if (!m_PendingClose) return;
        m_PendingClose = false;
        if (Corvel.Core.GameEntry.UI is { } ui && ui.OpenForms.Contains(this)) ui.CloseUIForm(this);
    }

    /// <summary>Puts every listed component into the environment at the top of the stack; later names win.</summary>
    public void SetLuaComs() => SetLuaComsOnTop();

    private void SetLuaComsOnTop()
    {
        if (LuaManager.luaEnv is not { } env || LuaManager.Binder is not { } binder || scriptEnv <= 0) return;
        var s = env.State;
        s.RawGetInteger(LuaRegistry.Index, scriptEnv);
        SetLuaComs(binder, s);
        s.Pop(1);
    }

    private void SetLuaComs(LuaBinder binder, KeraLua.Lua s)
    {
        foreach (var group in m_LuaComGroups)
        {
            if (group is null) continue;
            foreach (var com in group.LuaComs)
            {
                if (com is null || string.IsNullOrEmpty(com.Name)) continue;
                binder.Push(s, Select(com));
                s.SetField(-2, com.Name);
            }
        }
    }

    /// <summary>The object a component entry exposes: the component its type names, or nil when the child lacks it.</summary>
    public static object? Select(LuaCom com)
    {
        ArgumentNullException.ThrowIfNull(com);
        if (com.Trans is not { } t || !t.SceneObject.IsAlive) return null;
        var o = t.SceneObject;
        return com.Type switch
        {
            LuaComType.Transform => t,
            LuaComType.Button => o.GetComponent<Button>(),
            LuaComType.Image => o.GetComponent<Image>(),
            LuaComType.CorvelImage => o.GetComponent<CorvelImage>(),
            LuaComType.Text => o.GetComponent<Text>(),
            LuaComType.CorvelText => o.GetComponent<CorvelText>(),
            // The toolkit has no raw image or input field: a child never has one.
            LuaComType.RawImage or LuaComType.InputField => null,
            LuaComType.Scrollbar => o.GetComponent<Scrollbar>(),
            LuaComType.ScrollView => o.GetComponent<ScrollRect>(),
            LuaComType.MulityScroller => o.GetComponent<UIMultiScroller>(),
            _ => o,
        };
    }

    private byte[]? ReadSource(out string? refusal)
    {
        refusal = null;
        if (luaScript is not null) return luaScript.Bytes;
        if (string.IsNullOrEmpty(luaScriptName)) return null;
        var store = LuaManager.Binder?.Scripts;
        if (store is null) { refusal = "no script store"; return null; }
        return store.ReadScript(luaScriptName, out refusal);
    }

    private LuaCallback? Function(LuaBinder binder, KeraLua.Lua s, string name)
    {
        s.RawGetInteger(LuaRegistry.Index, scriptEnv);
        s.PushString(name);
        // A raw read: a name the script did not define must not fall through to a global of that name.
        s.RawGet(-2);
        if (s.Type(-1) != LuaType.Function)
        {
            s.Pop(2);
            return null;
        }
        int reference = s.Ref(LuaRegistry.Index);
        s.Pop(1);
        return new LuaCallback(binder, reference, m_Holds) { ScriptName = ScriptName };
    }

    private void Fail(LuaBinder binder, KeraLua.Lua s)
    {
        string message = s.ToString(-1, false) ?? "error without a message";
        s.Pop(1);
        Fail(binder, message);
    }

    private void Fail(LuaBinder binder, string message)
    {
        m_ScriptFailed = true;
        binder.ReportError(ScriptName, message);
    }

    // A copy of a template shares the template's group objects, whose transforms lie in the template: give the
    // copy groups of its own that point at the same children in its own tree.
    private void TakeOwnGroups()
    {
        if (m_LuaComGroups.Length == 0) return;
        var groups = new LuaComGroup[m_LuaComGroups.Length];
        for (int g = 0; g < groups.Length; g++)
        {
            var source = m_LuaComGroups[g];
            if (source is null) continue;
            var coms = new LuaCom?[source.LuaComs.Length];
            for (int c = 0; c < coms.Length; c++)
                if (source.LuaComs[c] is { } com)
                    coms[c] = new LuaCom { Name = com.Name, Type = com.Type, Trans = InOwnTree(com.Trans) };
            groups[g] = new LuaComGroup { Name = source.Name, LuaComs = coms };
        }
        m_LuaComGroups = groups;
    }

    private Transform? InOwnTree(Transform? t)
    {
        if (t is null) return null;
        for (var p = t; p is not null; p = p.Parent)
            if (p == Transform) return t;
        // The path of sibling indexes from the other tree's root, followed from this form's root.
        var path = new Stack<int>();
        var node = t;
        while (node.Parent is { } parent)
        {
            path.Push(IndexIn(parent, node));
            node = parent;
        }
        var mine = Transform;
        while (path.Count > 0)
        {
            int i = path.Pop();
            if (i < 0 || i >= mine.ChildCount) return null;
            mine = mine.GetChild(i);
        }
        return mine;
    }

    private static int IndexIn(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == child) return i;
        return -1;
    }
}
