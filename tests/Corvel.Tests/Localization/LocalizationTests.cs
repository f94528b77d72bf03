/*
 * Checks that the system language given to the harness decides the game's language, its text
 * table, the titles and the form templates. Tests that need the table step until the game level
 * procedure, since it is loaded on the way there. The start screen's title is read before the
 * first step, so it has to be right without a table. The tests of the opened forms use a UI rig
 * instead of the full start, and the last two cover lookups by key and components that look up
 * their own key.
 */
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using Corvel.UI;

namespace Corvel.Tests.Localization;

public sealed class LocalizationTests
{
    /// <summary>
    /// Plain Chinese counts as simplified, and Japanese stands for a language without a table of
    /// its own, which falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, CorvelLanguage.Chinese, "胜利")]
    [InlineData(SystemLanguage.ChineseSimplified, CorvelLanguage.Chinese, "胜利")]
    [InlineData(SystemLanguage.ChineseTraditional, CorvelLanguage.ChineseTraditional, "勝利")]
    [InlineData(SystemLanguage.Japanese, CorvelLanguage.English, "Victory!")]
    [InlineData(SystemLanguage.English, CorvelLanguage.English, "Victory!")]
    public void The_system_language_picks_the_language_and_its_table(SystemLanguage system, CorvelLanguage expected, string victory)
    {
        using var start = new GameHarness(language: system, start: false);
        // The value authored on the entry object is replaced when the manager initialises.
        start.Entry.m_CurrLanguage = expected == CorvelLanguage.English ? CorvelLanguage.Chinese : CorvelLanguage.English;
        start.Step();

        Assert.Equal(expected, GameEntry.CurrLanguage);
        Assert.True(start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));
        Assert.Equal(victory, GameEntry.Localization.GetString("Victory.Victory"));
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "方块跑酷")]
    [InlineData(SystemLanguage.ChineseTraditional, "方塊跑酷")]
    [InlineData(SystemLanguage.English, "Corvel Runner")]
    public void The_start_screen_shows_the_title_of_the_language_before_the_tables_are_loaded(SystemLanguage system, string title)
    {
        using var start = new GameHarness(language: system, start: false);
        var loading = start.Entry.UIGroups.Single(g => g.Id == 3).Group!;
        // Taken from the form before any frame has run.
        var shown = loading.GetComponentInChildren<UICheckVersionForm>()!.Transform.Find("Title")!.SceneObject.GetComponent<Platform.UI.Text>()!;

        Assert.Equal(title, shown.Content);
        // The procedure manager may still be null here because the harness was created without
        // starting; the `?.` lets the loop step on until it exists.
        Assert.True(start.StepUntil(() => GameEntry.Procedure?.CurrProcedureState == ProcedureState.GameLevel));
        // The table the game then loads holds the same text.
        Assert.Equal(title, GameEntry.Localization.GetString(FrameworkFormTemplates.TitleKey));
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, "方塊跑酷")]
    [InlineData(SystemLanguage.English, "Corvel Runner")]
    public void The_loading_form_shows_the_title_of_the_language(SystemLanguage system, string title)
    {
        using var rig = new Corvel.Tests.UI.UIRig(system);
        var form = rig.Open<UI_LoadingForm>(1);
        Assert.Equal(title, form.Transform.Find("Title")!.SceneObject.GetComponent<Platform.UI.Text>()!.Content);
    }

    /// <summary>
    /// Both Chinese rows expect the same text, so it is the Japanese row, with its English text,
    /// that shows the template changing with the language.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "正在进入场景, 加载进度 {0}%")]
    [InlineData(SystemLanguage.ChineseTraditional, "正在进入场景, 加载进度 {0}%")]
    [InlineData(SystemLanguage.Japanese, "Entering the scene, loading {0}%")]
    public void Forms_open_from_the_template_of_the_language(SystemLanguage system, string tipFormat)
    {
        using var rig = new Corvel.Tests.UI.UIRig(system);
        var form = rig.Open<UI_LoadingForm>(1);
        // The {0} is still there because the form keeps the format and not a filled-in text.
        Assert.Equal(tipFormat, form.TipFormat);
    }

    [Fact]
    public void Lookups_give_empty_text_or_null_for_unknown_keys_and_fill_placeholders()
    {
        using var start = new GameHarness();
        var localization = GameEntry.Localization;
        Assert.True(start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));

        // An unknown key gives empty text without arguments but null with them, so callers of the
        // two overloads have to test for different things.
        Assert.Equal("", localization.GetString("No.Such.Key"));
        Assert.Null(localization.GetString("No.Such.Key", [3]));
        // Keys are case-sensitive: Victory.Victory exists, this spelling does not.
        Assert.Equal("", localization.GetString("victory.victory"));
        Assert.Equal("Pick 3 balloons", localization.GetString("Balloon.ChoiceBalloon", [3]));
        // An empty argument array is still formatted, and the text's placeholder then has no
        // argument to take.
        Assert.Throws<FormatException>(() => localization.GetString("Balloon.ChoiceBalloon", []));
    }

    [Fact]
    public void Localized_components_look_their_key_up_when_they_start()
    {
        using var start = new GameHarness();
        Assert.True(start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));
        var obj = new SceneObject("Late");
        // Inactive while it is being built, so that the components do not start before their keys
        // are set. The two children are held back through their parent, and activating it lets all
        // three start in the next step.
        obj.SetActive(false);
        var text = obj.AddComponent<CorvelText>();
        text.m_Localization = "Failed.Retry";
        var unknown = new SceneObject("Unknown", obj.Transform).AddComponent<CorvelText>();
        unknown.m_Localization = "No.Such.Key";
        unknown.Content = "placeholder";
        var image = new SceneObject("Picture", obj.Transform).AddComponent<CorvelImage>();
        image.m_Localization = "Victory.Victory";
        obj.SetActive(true);
        start.Step();

        Assert.Equal("Retry", text.Content);
        // The lookup overwrites the content even when the key is unknown, so the placeholder does
        // not survive.
        Assert.Equal("", unknown.Content);
        // The key's text, here Victory!, becomes the file name of the picture, so changing that
        // text in a table also changes which image is asked for.
        Assert.Equal("Assets/Download/UI/UIRes/Victory!.png", image.LocalizedPath);
    }
}
