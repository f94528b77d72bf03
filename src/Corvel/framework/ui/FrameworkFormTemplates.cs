using System.Globalization;
using System.Numerics;
using Corvel.DataTable;

namespace Corvel.UI;

/// <summary>
/// Builds the templates of the framework's forms in code and registers them as built-in resources under the
/// paths the UI manager loads, one per language (the English ones end in "_En"). Layouts are in the canvas
/// units of a portrait phone (720 x 1280).
/// </summary>
public static class FrameworkFormTemplates
{
    public const string CheckVersionForm = "UICheckVersionForm";
    public const string MessageForm = "UIMessageForm";
    public const string MessageTipForm = "UIMessageTipForm";
    public const string LoadingForm = "UI_LoadingForm";
    private const string EnglishSuffix = "_En";
    /// <summary>The localization key of the game's title on the splash screens.</summary>
    public const string TitleKey = "Game.Title";

    /// <summary>Canvas order of the start screen, which is placed in the scene rather than opened by the UI manager.</summary>
    public const int CheckVersionSortingOrder = 450;
    /// <summary>Canvas order of the message tip, whose order the UI layer does not set.</summary>
    public const int MessageTipSortingOrder = 900;

    /// <summary>The built-in resource path of a form template of that name.</summary>
    public static string ResourcePath(string templateName) =>
        Corvel.Resource.MainAssetLoaderRoutine.ToResourcePath(string.Format(CultureInfo.InvariantCulture, UIManager.UIPrefabPathFormat, templateName));

    public static string TemplateName(string baseName, CorvelLanguage language) =>
        language == CorvelLanguage.English ? baseName + EnglishSuffix : baseName;

    public static void RegisterAll()
    {
        foreach (var language in new[] { CorvelLanguage.Chinese, CorvelLanguage.English })
        {
            Register(BuildCheckVersionForm(language));
            Register(BuildMessageForm(language));
            Register(BuildMessageTipForm(language));
            Register(BuildLoadingForm(language));
        }
    }

    private static void Register(ObjectTemplate template) => BuiltInResources.Register(ResourcePath(template.Name), template);

    public static ObjectTemplate BuildCheckVersionForm(CorvelLanguage language)
    {
        var english = language == CorvelLanguage.English;
        var (template, root) = NewForm(TemplateName(CheckVersionForm, language), CheckVersionSortingOrder);
        var form = root.AddComponent<UICheckVersionForm>();
        var t = root.Transform;
        // Shown before the tables are loaded: the title is read from the language's localization file itself.
        AddSplash(t, english ? Application.ProductName : LocalizationFile.ReadValue(language, TitleKey) ?? Application.ProductName);

        form.txtTip = Place(UiBuilder.CreateText("txtTip", t, "", 36, UIStyle.TextLight, new Vector2(600f, 60f)), 0f, -330f);
        form.txtTip.Bold = true;
        form.scrollbar = Place(UiBuilder.CreateScrollbar("scrollbar", t, new Vector2(560f, 40f), UIStyle.Track, UIStyle.Accent, UIStyle.Pill), 0f, -400f);
        form.txtSize = Place(UiBuilder.CreateText("txtSize", t, "", 28, UIStyle.TextSoft, new Vector2(560f, 44f)), 0f, -455f);
        form.txtVersion = Place(UiBuilder.CreateText("txtVersion", t, "", 24, UIStyle.TextSoft, new Vector2(640f, 40f)), 0f, -590f);

        var error = UiBuilder.CreateImage("ErrorPanel", t, UIStyle.Error, UIStyle.Rounded, new Vector2(640f, 190f));
        Place(error, 0f, -205f);
        form.txtError = UiBuilder.CreateText("txtError", error.Transform, "", 28, UIStyle.TextLight);
        form.txtError.RectTransform.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, -30f));
        form.errorPanel = error.SceneObject;

        if (english)
        {
            form.LatestVersionFormat = "Latest version {0}";
            form.DownloadTipFormat = "Downloading {0}/{1}";
            form.ResourceVersionFormat = "Resource version {0}";
            form.PreloadTipFormat = "Loading resources {0:f0}%";
            form.TableErrorFormat = "The game data could not be loaded: {0}";
        }
        return template;
    }

    public static ObjectTemplate BuildLoadingForm(CorvelLanguage language)
    {
        var (template, root) = NewForm(TemplateName(LoadingForm, language), 0);
        var form = root.AddComponent<UI_LoadingForm>();
        var t = root.Transform;
        AddSplash(t, Application.ProductName, language == CorvelLanguage.English ? null : TitleKey);
        form.txtTip = Place(UiBuilder.CreateText("txtTip", t, "", 36, UIStyle.TextLight, new Vector2(640f, 60f)), 0f, -330f);
        form.txtTip.Bold = true;
        form.m_Scrollbar = Place(UiBuilder.CreateScrollbar("m_Scrollbar", t, new Vector2(560f, 40f), UIStyle.Track, UIStyle.Accent, UIStyle.Pill), 0f, -400f);
        if (language == CorvelLanguage.English) form.TipFormat = "Entering the scene, loading {0}%";
        return template;
    }

    public static ObjectTemplate BuildMessageForm(CorvelLanguage language)
    {
        var (template, root) = NewForm(TemplateName(MessageForm, language), 0);
        var form = root.AddComponent<UIMessageForm>();
        var t = root.Transform;
        // The dim layer catches every tap outside the box.
        UiBuilder.CreateImage("Dim", t, UIStyle.Dim).RectTransform.Stretch();

        var box = UiBuilder.CreateImage("Box", t, UIStyle.Panel, UIStyle.Rounded, new Vector2(620f, 460f));
        var b = box.Transform;
        var header = Place(UiBuilder.CreateImage("Header", b, UIStyle.Background, UIStyle.Rounded, new Vector2(620f, 110f)), 0f, 175f);
        form.lblTitle = UiBuilder.CreateText("lblTitle", header.Transform, "", 42, UIStyle.TextLight);
        form.lblTitle.RectTransform.Stretch();
        form.lblTitle.Bold = true;
        form.lblMessage = Place(UiBuilder.CreateText("lblMessage", b, "", 34, UIStyle.TextDark, new Vector2(540f, 200f)), 0f, 10f);

        form.btnOK = Place(LocalizedButton("btnOK", b, UIStyle.Accent, "Message.OK", language == CorvelLanguage.English ? "OK" : "确定"), 140f, -160f);
        form.btnCancel = Place(LocalizedButton("btnCancel", b, UIStyle.Secondary, "Message.Cancel", language == CorvelLanguage.English ? "Cancel" : "取消"), -140f, -160f);
        return template;
    }

    public static ObjectTemplate BuildMessageTipForm(CorvelLanguage language)
    {
        var (template, root) = NewForm(TemplateName(MessageTipForm, language), MessageTipSortingOrder);
        var form = root.AddComponent<UIMessageTipForm>();
        var panel = UiBuilder.CreateImage("Panel", root.Transform, UIStyle.TipBackground, UIStyle.Pill, new Vector2(620f, 110f));
        Place(panel, 0f, 430f);
        // The tip never blocks the taps under it.
        panel.RaycastTarget = false;
        panel.SceneObject.AddComponent<Platform.Animation.Animator>();
        form.lblMessage = UiBuilder.CreateText("lblMessage", panel.Transform, "", 32, UIStyle.TextLight);
        form.lblMessage.RectTransform.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-48f, -16f));
        form.lblMessage.BestFit = true;
        return template;
    }

    private static (ObjectTemplate Template, SceneObject Root) NewForm(string name, int sortingOrder)
    {
        var template = new ObjectTemplate(name);
        var root = template.Root;
        root.Layer = Layers.UI;
        RectTransform.Of(root).Stretch();
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return (template, root);
    }

    // Background, soft circles and a stack of three cubes under the title: the look of the start and loading screens.
    /// <summary>The title of the splash: the product name in English, a text of the localization table otherwise.</summary>
    private static Text AddSplash(Transform parent, string title, string? localizationKey = null)
    {
        UiBuilder.CreateImage("Background", parent, UIStyle.Background).RectTransform.Stretch();
        Place(UiBuilder.CreateImage("GlowTop", parent, UIStyle.BackgroundLight, UIStyle.Circle, new Vector2(760f, 760f)), -260f, 560f);
        Place(UiBuilder.CreateImage("GlowBottom", parent, UIStyle.BackgroundLight, UIStyle.Circle, new Vector2(620f, 620f)), 300f, -620f);
        Place(UiBuilder.CreateImage("CubeBottom", parent, UIStyle.AccentTeal, UIStyle.Rounded, new Vector2(150f, 150f)), 0f, 130f);
        Place(UiBuilder.CreateImage("CubeMiddle", parent, UIStyle.AccentYellow, UIStyle.Rounded, new Vector2(150f, 150f)), 0f, 290f);
        Place(UiBuilder.CreateImage("CubeTop", parent, UIStyle.Accent, UIStyle.Rounded, new Vector2(150f, 150f)), 0f, 450f);
        Text text;
        if (localizationKey is null)
        {
            text = UiBuilder.CreateText("Title", parent, title, 76, UIStyle.TextLight, new Vector2(680f, 110f));
        }
        else
        {
            // Opened after the tables are loaded, the form shows its key's text once it starts.
            var localized = UiBuilder.CreateRect("Title", parent, new Vector2(680f, 110f)).SceneObject.AddComponent<CorvelText>();
            localized.m_Localization = localizationKey;
            localized.Content = title;
            localized.FontSize = 76;
            localized.Color = UIStyle.TextLight;
            text = localized;
        }
        Place(text, 0f, -40f);
        text.Bold = true;
        text.OutlineColor = UIStyle.TextDark;
        text.OutlineWidth = 3f;
        return text;
    }

    private static Button LocalizedButton(string name, Transform parent, System.Drawing.Color color, string key, string fallback)
    {
        var button = UiBuilder.CreateButton(name, parent, color, UIStyle.Pill, new Vector2(240f, 96f));
        var label = UiBuilder.CreateRect("Label", button.Transform).SceneObject.AddComponent<CorvelText>();
        label.RectTransform.Stretch();
        label.m_Localization = key;
        label.Content = fallback;
        label.FontSize = 38;
        label.Bold = true;
        label.Color = UIStyle.TextLight;
        return button;
    }

    private static T Place<T>(T component, float x, float y) where T : Component
    {
        RectTransform.Of(component.SceneObject).AnchoredPosition = new Vector2(x, y);
        return component;
    }
}
