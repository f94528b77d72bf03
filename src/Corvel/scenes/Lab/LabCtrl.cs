using Corvel.Core;
using Corvel.UI;

namespace Corvel.Scenes.Lab;

/// <summary>
/// The framework lab's controller: one page per registered panel behind a row of tabs, the selected page
/// refreshed each frame, and the back button and back key returning to the game scene.
/// </summary>
public sealed class LabCtrl : Behaviour
{
    public Button? BackButton;

    private readonly List<Page> m_Pages = new();
    private int m_Current = -1;

    public static LabCtrl? Instance { get; private set; }

    public IReadOnlyList<LabPanel> Panels => m_Pages.ConvertAll(p => p.Panel);

    public int CurrentPage => m_Current;

    public LabPanel? CurrentPanel => m_Current >= 0 ? m_Pages[m_Current].Panel : null;

    internal void AddPage(LabPanel panel, SceneObject page, Button tab, Image tabImage)
    {
        int index = m_Pages.Count;
        m_Pages.Add(new Page(panel, page, tabImage));
        page.SetActive(false);
        tab.OnClick.AddListener(() => ShowPage(index));
    }

    public void ShowPage(int index)
    {
        if (index < 0 || index >= m_Pages.Count || index == m_Current) return;
        if (m_Current >= 0)
        {
            var old = m_Pages[m_Current];
            old.Root.SetActive(false);
            old.Tab.Color = UIStyle.BackgroundLight;
            Guard(old.Panel.OnHide);
        }
        m_Current = index;
        var page = m_Pages[index];
        page.Root.SetActive(true);
        page.Tab.Color = UIStyle.Accent;
        Guard(page.Panel.OnShow);
    }

    /// <summary>Back to the game scene, unless a scene change is already under way.</summary>
    public static void GoBack()
    {
        if (!GameEntry.IsRunning || GameEntry.Scene.CurrSceneIsLoading) return;
        GameScenes.Enter(GameScenes.GameSceneId);
    }

    protected override void Awake()
    {
        Instance = this;
        BackButton?.OnClick.AddListener(GoBack);
    }

    protected override void Start() => ShowPage(0);

    protected override void Update()
    {
        if (GameInput.BackKeyDown)
        {
            GoBack();
            return;
        }
        if (CurrentPanel is { } panel) Guard(panel.Refresh);
    }

    protected override void OnDestroy()
    {
        foreach (var page in m_Pages) Guard(page.Panel.OnUnload);
        if (Instance == this) Instance = null;
    }

    // One panel's fault shows in the console and leaves the lab and the other panels working.
    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }

    private sealed record Page(LabPanel Panel, SceneObject Root, Image Tab);
}
