/*
 * Builds the view shown before a run and wires its buttons to the form, the level list and the
 * skin shop. BuildPrepareView creates an inactive root, lets one helper per area add its part, and
 * switches the root on when the view's fields are filled. Parts that change later are stored in
 * PrepareStageView or in the form, while texts with a fixed meaning are listed in
 * form.LocalizedLabels with their keys. The starting-bonus panels come from BuildBonusPanel, whose
 * position constants also place the skin button.
 */
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

// The prepare view: sound switch, level title and chapter row, skin badge, and the hand hint.
public static partial class GameUICtrlBuilder
{
    public const string HoldToMoveKey = "Prepare.HoldToMove";
    /// <summary>
    /// Distance between the middles of neighbouring items. Items are 104 wide, so 12 units stay
    /// free between them, and five take 4 x 116 + 104 = 568 of the row's 640.
    /// </summary>
    public const float LevelItemSpacing = 116f;

    private static PrepareStageView BuildPrepareView(GameUICtrl form, Transform parent)
    {
        var rect = UiBuilder.CreateStretched("PrepareStage", parent);
        var obj = rect.SceneObject;
        // Components below are added first and given their pictures afterwards.
        // ItemGameLevelView.OnAwake skips null fields, so if it ran before they were filled it
        // would hide nothing.
        obj.SetActive(false);
        var view = obj.AddComponent<PrepareStageView>();
        var t = rect.Transform;

        BuildSoundSwitch(form, t);
        BuildLevelsButton(t);
        BuildSkinButton(form, t);

        // Not listed in LocalizedLabels, unlike the skin and hint texts: the view gets the title
        // itself, since its content depends on the level.
        var title = Label("txtTitle", t, "Level 1", 68, UIStyle.TextLight, new Vector2(640f, 96f));
        AtTop(title.RectTransform, 0f, -230f);
        title.OutlineColor = Outline;
        title.OutlineWidth = 3f;
        view.txtTitle = title;

        view.arrItemGameLevelView = BuildLevelRow(t);
        BuildUnlockBadge(view, t);
        BuildHandHint(form, t);
        // Only the cube panel gets the loaded prices. The crystal panel is given an empty array
        // rather than null, so reading its length still works.
        int[] prices = StartingBonusPrices.LoadDefault();
        view.initAddCube = BuildBonusPanel(form, t, Corvel.Ads.InitAddType.Cube, prices);
        view.initAddDia = BuildBonusPanel(form, t, Corvel.Ads.InitAddType.Dia, []);

        obj.SetActive(true);
        return view;
    }

    private static void BuildSoundSwitch(GameUICtrl form, Transform parent)
    {
        var button = UiBuilder.CreateButton("btnSound", parent, UIStyle.TipBackground, UIStyle.Circle, new Vector2(88f, 88f));
        // Anchored to the top left corner, so x counts to the right and a negative y counts down.
        RectTransform.Of(button.SceneObject).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(74f, -70f), new Vector2(88f, 88f));
        button.OnClick.AddListener(form.OnClickSoundSet);
        form.imgHaveSound = Decor(UiBuilder.CreateImage("imgHaveSound", button.Transform, UIStyle.TextLight, Sprite.Icon(IconKind.SoundOn), new Vector2(56f, 56f)));
        form.imgNoSound = Decor(UiBuilder.CreateImage("imgNoSound", button.Transform, UIStyle.Secondary, Sprite.Icon(IconKind.SoundOff), new Vector2(56f, 56f)));
        // Both icons lie on the same spot, so one of them has to be hidden; the button starts out
        // showing sound as on.
        form.imgNoSound.SceneObject.SetActive(false);
    }

    // Opens the level list, a form written in Lua.
    private static void BuildLevelsButton(Transform parent)
    {
        var button = UiBuilder.CreateButton("btnLevels", parent, UIStyle.TipBackground, UIStyle.Circle, new Vector2(88f, 88f));
        // Same corner and x as the sound switch, 106 units lower; with both buttons 88 high this
        // leaves a gap of 18.
        RectTransform.Of(button.SceneObject).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(74f, -176f), new Vector2(88f, 88f));
        button.OnClick.AddListener(LevelListScreen.Open);
        Decor(UiBuilder.CreateImage("Icon", button.Transform, UIStyle.AccentYellow, Sprite.Icon(IconKind.Star), new Vector2(54f, 54f)));
    }

    // Opens the skin shop, on the right, above the crystals panel.
    private static void BuildSkinButton(GameUICtrl form, Transform parent)
    {
        var button = UiBuilder.CreateButton("btnSkin", parent, UIStyle.AccentYellow, UIStyle.Rounded, new Vector2(124f, 124f));
        // Derived from the crystals panel: x = 236 + 38 = 274 and y = 560 + 196 = 756, counted
        // from the middle of the bottom edge.
        RectTransform.Of(button.SceneObject).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(BonusPanelX + 38f, BonusPanelBottom + 196f), new Vector2(124f, 124f));
        button.OnClick.AddListener(form.OnClickSelectSkin);
        Decor(UiBuilder.CreateImage("Icon", button.Transform, UIStyle.Background, Sprite.Icon(IconKind.RoleTab), new Vector2(76f, 76f)));
        var label = Label("txtSkin", button.Transform, "Skins", 26, UIStyle.TextLight, new Vector2(150f, 40f));
        label.RectTransform.AnchoredPosition = new Vector2(0f, -78f);
        label.OutlineColor = Outline;
        label.OutlineWidth = 3f;
        form.LocalizedLabels.Add((label, "Prepare.Skin"));
    }

    /// <summary>
    /// Creates the five items and returns them from left to right. They carry no real level yet: a
    /// later SetGameLevel call on each one sets its number and picks the passed, current or grey
    /// disc.
    /// </summary>
    private static ItemGameLevelView[] BuildLevelRow(Transform parent)
    {
        var panel = Decor(UiBuilder.CreateImage("LevelRow", parent, UIStyle.TipBackground, UIStyle.Pill, new Vector2(640f, 128f)));
        AtTop(panel.RectTransform, 0f, -350f);
        var p = panel.Transform;
        // Runs from the middle of the first item to the middle of the last, 4 x 116 = 464 units.
        // It is created before the items, so they are drawn over it.
        Decor(UiBuilder.CreateImage("Line", p, UIStyle.Track, UIStyle.Pill, new Vector2(LevelItemSpacing * 4f, 12f)));

        var items = new ItemGameLevelView[5];
        for (int i = 0; i < items.Length; i++)
        {
            var item = UiBuilder.CreateRect($"ItemGameLevel{i + 1}", p, new Vector2(104f, 104f));
            // Centres the row: i = 0 to 4 gives x = -232, -116, 0, 116, 232. The 2 here and the 4
            // in the line's length both assume five items, so change them together with the array
            // size.
            item.AnchoredPosition = new Vector2((i - 2) * LevelItemSpacing, 0f);
            var it = item.Transform;
            var view = item.SceneObject.AddComponent<ItemGameLevelView>();
            // The three discs are stacked in one place, and SetGameLevel shows exactly one of them
            // by comparing the level with the current one. The gift is separate and appears on
            // multiples of five, whatever the state.
            view.imgGrayColor = Decor(UiBuilder.CreateImage("imgGrayColor", it, UIStyle.Secondary, UIStyle.Circle, new Vector2(76f, 76f)));
            view.imgPassColor = Decor(UiBuilder.CreateImage("imgPassColor", it, UIStyle.AccentTeal, UIStyle.Circle, new Vector2(76f, 76f)));
            view.imgCurrColor = Decor(UiBuilder.CreateImage("imgCurrColor", it, UIStyle.Panel, UIStyle.Circle, new Vector2(100f, 100f)));
            Decor(UiBuilder.CreateImage("Inner", view.imgCurrColor.Transform, UIStyle.Accent, UIStyle.Circle, new Vector2(84f, 84f)));
            view.imgBoxColor = Decor(UiBuilder.CreateImage("imgBoxColor", it, UIStyle.AccentYellow, Sprite.Icon(IconKind.Gift), new Vector2(46f, 46f)));
            view.imgBoxColor.RectTransform.AnchoredPosition = new Vector2(30f, 34f);
            view.txtGameLevel = Label("txtGameLevel", it, "1", 36, UIStyle.TextLight, new Vector2(90f, 60f));
            items[i] = view;
        }
        return items;
    }

    /// <summary>
    /// Hangs from the top right corner with the same x as the crystal counter and 80 units below
    /// it. The view gets the count as a text to rewrite, but the plus sign and the whole badge as
    /// scene objects to switch on and off.
    /// </summary>
    private static void BuildUnlockBadge(PrepareStageView view, Transform parent)
    {
        var badge = Decor(UiBuilder.CreateImage("imgCanUnlock", parent, UIStyle.TipBackground, UIStyle.Pill, new Vector2(176f, 64f)));
        badge.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(-140f, -150f), new Vector2(176f, 64f));
        var b = badge.Transform;
        var icon = Decor(UiBuilder.CreateImage("Icon", b, UIStyle.AccentYellow, Sprite.Icon(IconKind.RoleTab), new Vector2(44f, 44f)));
        icon.RectTransform.AnchoredPosition = new Vector2(-50f, 0f);
        var dot = Decor(UiBuilder.CreateImage("Dot", b, UIStyle.Error, UIStyle.Circle, new Vector2(52f, 52f)));
        dot.RectTransform.AnchoredPosition = new Vector2(24f, 0f);
        view.txtCount = Label("txtCount", dot.Transform, "1", 32, UIStyle.TextLight, new Vector2(52f, 52f));
        var add = Label("txtAdd", b, "+", 36, UIStyle.AccentYellow, new Vector2(30f, 52f));
        add.RectTransform.AnchoredPosition = new Vector2(64f, 2f);
        view.txtAdd = add.SceneObject;
        view.imgCanUnlock = badge.SceneObject;
        // Starts hidden; showing it is left to whoever holds view.imgCanUnlock.
        badge.SceneObject.SetActive(false);
    }

    // The big hint is tagged "Hand": a tap on it starts the run like a tap on the scene.
    private static void BuildHandHint(GameUICtrl form, Transform parent)
    {
        var hint = UiBuilder.CreateRect("HandHint", parent, new Vector2(640f, 320f));
        AtBottom(hint, 0f, 300f);
        hint.SceneObject.Tag = SceneCtrl.HandTag;
        var h = hint.Transform;

        var track = UiBuilder.CreateImage("Track", h, Color.FromArgb(90, 255, 255, 255), UIStyle.Pill, new Vector2(300f, 16f));
        track.RectTransform.AnchoredPosition = new Vector2(0f, 90f);
        // The track and the hand are not passed through Decor, unlike the other pictures of this
        // view, so their pointer setting stays as created. A tap can land on them instead of the
        // hint around them, so each carries the tag itself.
        track.SceneObject.Tag = SceneCtrl.HandTag;
        var hand = UiBuilder.CreateImage("Hand", h, UIStyle.Panel, Sprite.Icon(IconKind.Hand), new Vector2(150f, 150f));
        hand.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        hand.SceneObject.Tag = SceneCtrl.HandTag;
        // The animation takes the hand's position in Start as the middle of its sway, so the hand
        // must be placed before that. With the default period of 1.6 s and amplitude of 80, the
        // hand is at x = 80 after 0.4 s and back at 0 after 0.8 s.
        var sway = hint.SceneObject.AddComponent<HandHintAnimation>();
        sway.Hand = hand.RectTransform;

        var text = Label("txtHold", h, "Hold and drag to move", 44, UIStyle.TextLight, new Vector2(620f, 70f));
        text.RectTransform.AnchoredPosition = new Vector2(0f, -90f);
        text.OutlineColor = Outline;
        text.OutlineWidth = 3f;
        form.LocalizedLabels.Add((text, HoldToMoveKey));
    }
}
