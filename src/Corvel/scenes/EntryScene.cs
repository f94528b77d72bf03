using System.Numerics;
using Corvel.Ads;
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Pool;
using Corvel.UI;

namespace Corvel.Scenes;

/// <summary>
/// Builds the first scene: the entry object with its settings, set before it wakes, the UI root with its
/// groups and event system, and the start screen that shows the preload.
/// </summary>
public static class EntryScene
{
    public const string EntryObjectName = "GameEntry";
    public const string UIRootName = "UIRoot";
    /// <summary>UI design size: a portrait phone.</summary>
    public const int StandardWidth = 720;
    public const int StandardHeight = 1280;

    /// <summary>The UI groups: id, canvas order the group's forms count up from, object name.</summary>
    public static readonly (byte Id, ushort BaseOrder, string Name)[] Groups =
    [
        (1, 100, "Group_Game"),
        (3, 400, "Group_Loading"),
        (2, 600, "Group_Message"),
    ];

    /// <summary>The object pools of pooled templates: the id their <c>Sys_Prefab</c> rows name, and the pool's name.</summary>
    public static readonly (byte Id, string Name)[] PoolGroups =
    [
        (1, "RolePool"),
    ];

    /// <summary>The entry scene with the shipped settings file; a missing or bad file stops here.</summary>
    public static GameEntry Compose(ParamsSettings.DeviceGrade grade = ParamsSettings.DeviceGrade.High) =>
        Compose(ParamsSettingsLoader.LoadDefault(), grade);

    public static GameEntry Compose(ParamsSettings settings, ParamsSettings.DeviceGrade grade)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var obj = new SceneObject(EntryObjectName);
        // Inactive while the fields are set, so the entry wakes with them.
        obj.SetActive(false);
        var entry = obj.AddComponent<GameEntry>();
        entry.m_ParamsSettings = settings;
        entry.m_CurrDeviceGrade = grade;
        entry.m_CurrLanguage = CorvelLanguages.FromSystemLanguage(Application.SystemLanguage);
        entry.PoolParent = new SceneObject("PoolParent", obj.Transform).Transform;
        entry.GameObjectPoolGroups = [.. PoolGroups.Select(g => new GameObjectPoolEntity { PoolId = g.Id, PoolName = g.Name })];
        ComposeUI(entry);
        obj.SetActive(true);
        // Created after the entry, so it starts after the managers exist.
        AddStartScreen(entry);
        return entry;
    }

    private static void ComposeUI(GameEntry entry)
    {
        FrameworkFormTemplates.RegisterAll();
        entry.StandardWidth = StandardWidth;
        entry.StandardHeight = StandardHeight;

        var camera = new SceneObject("UICamera") { Layer = Layers.UI }.AddComponent<Camera>();
        camera.CullingMask = 1 << Layers.UI;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.Depth = 100f;
        entry.UICamera = camera;

        var canvas = UiBuilder.CreateCanvas(UIRootName, 0, new Vector2(StandardWidth, StandardHeight));
        entry.UIRootCanvas = canvas;
        entry.UIRootCanvasScaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        entry.UIGroups = [.. Groups.Select(g => new UIGroup
        {
            Id = g.Id,
            BaseOrder = g.BaseOrder,
            Group = UiBuilder.CreateStretched(g.Name, canvas.Transform).SceneObject,
        })];
        UiBuilder.CreateEventSystem(canvas.Transform);

        // The ad manager's "video not ready" tip is a message tip with the localized text.
        ADManage.Instance.ShowMsgTip = key => GameEntry.UI?.ShowMsgTip(GameEntry.Localization?.GetString(key) ?? key);
    }

    // The start screen is in the scene from the beginning: the form table it would be opened from is not loaded yet.
    private static void AddStartScreen(GameEntry entry)
    {
        var language = CorvelLanguages.FromSystemLanguage(Application.SystemLanguage);
        var template = FrameworkFormTemplates.BuildCheckVersionForm(language);
        var group = entry.UIGroups.First(g => g.Id == 3).Group!;
        var form = SceneObject.Instantiate(template, group.Transform);
        RectTransform.Of(form).Stretch();
    }
}
