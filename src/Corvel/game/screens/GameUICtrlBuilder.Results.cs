/*
 * Builds the two result views on a shared base. ResultCard makes the hidden full-screen dim and
 * its card; the view component goes on the dim, while the visible parts become children of the
 * card. BigButton adds the large buttons with their shadows. The builders only create and hand
 * over: texts, buttons and switchable parts are stored in the view's fields, and no click handler
 * is attached here. Both views are returned still hidden, and Build then links the victory view to
 * the balloon view.
 */
using System.Drawing;
using Color = System.Drawing.Color;
using System.Numerics;
using Corvel.UI;

namespace Corvel.Screens;

// The victory and failure views: a dimmed scene under a card with the result and its buttons.
public static partial class GameUICtrlBuilder
{
    private static VictoryView BuildVictoryView(Transform parent)
    {
        // The view comes back inactive, so the component added next can be filled before it is
        // shown. Nothing in this class switches it on again, unlike the prepare view.
        var (obj, card) = ResultCard("victoryView", parent, new Vector2(600f, 660f));
        var view = obj.AddComponent<VictoryView>();
        var c = card.Transform;

        // Three stars for i = -1, 0, 1: x = -150, 0, 150, with the middle one larger (150 against
        // 110) and 30 units higher. The card reaches 330 above its middle, so they straddle its
        // top edge. The view gets no reference to them, so they do not depend on the result.
        for (int i = -1; i <= 1; i++)
        {
            float size = i == 0 ? 150f : 110f;
            var star = Decor(UiBuilder.CreateImage("Star", c, UIStyle.AccentYellow, Sprite.Icon(IconKind.Star), new Vector2(size, size)));
            star.RectTransform.AnchoredPosition = new Vector2(i * 150f, i == 0 ? 350f : 320f);
        }
        var ribbon = Decor(UiBuilder.CreateImage("Ribbon", c, UIStyle.Accent, UIStyle.Pill, new Vector2(520f, 110f)));
        ribbon.RectTransform.AnchoredPosition = new Vector2(0f, 235f);
        view.txtVictory = Label("txtVictory", ribbon.Transform, "Victory!", 64, UIStyle.TextLight, new Vector2(500f, 100f));

        var perfect = Decor(UiBuilder.CreateImage("imgPerfect", c, UIStyle.AccentTeal, UIStyle.Pill, new Vector2(240f, 60f)));
        perfect.RectTransform.AnchoredPosition = new Vector2(0f, 150f);
        var perfectText = Label("txtPerfect", perfect.Transform, "Perfect", 34, UIStyle.TextLight, new Vector2(230f, 56f));
        // The text is handed over for its wording, and the pill's scene object for switching;
        // hiding the pill hides the text inside it too.
        view.PerfectLabel = perfectText;
        view.imgPerfect = perfect.SceneObject;

        var reward = Label("txtReward", c, "Reward", 34, UIStyle.Secondary, new Vector2(400f, 50f));
        reward.RectTransform.AnchoredPosition = new Vector2(0f, 90f);
        view.RewardLabel = reward;

        var icon = Decor(UiBuilder.CreateImage("Crystal", c, CrystalColor, Sprite.Icon(IconKind.Crystal), new Vector2(84f, 84f)));
        icon.RectTransform.AnchoredPosition = new Vector2(-125f, 10f);
        var count = Label("txtCrystalCount", c, "0", 76, UIStyle.TextDark, new Vector2(260f, 100f));
        count.RectTransform.AnchoredPosition = new Vector2(45f, 10f);
        // Fits the number to its box, with wrapping off so that a long total stays on one line.
        count.BestFit = true;
        count.Wrap = false;
        view.txtCrystalCount = count;

        var mul = Decor(UiBuilder.CreateImage("Mul", c, UIStyle.Background, UIStyle.Pill, new Vector2(170f, 66f)));
        mul.RectTransform.AnchoredPosition = new Vector2(0f, -85f);
        view.txtMul = Label("txtMul", mul.Transform, "X 1", 40, UIStyle.TextLight, new Vector2(160f, 60f));

        var next = BigButton("btnNextLevel", c, UIStyle.AccentTeal, new Vector2(440f, 124f), -225f);
        view.btnNextLevel = next;
        view.txtNextLevel = Label("txtNextLevel", next.Transform, "Next level", 50, UIStyle.TextLight, new Vector2(420f, 110f));
        return view;
    }

    /// <summary>
    /// Stacks two buttons under the message: skip reaches down to -10 - 62 = -72 and retry starts
    /// at -160 + 56 = -104, which leaves 32 units between them.
    /// </summary>
    private static FailedView BuildFailedView(Transform parent)
    {
        var (obj, card) = ResultCard("failedView", parent, new Vector2(600f, 600f));
        var view = obj.AddComponent<FailedView>();
        var c = card.Transform;

        var badge = Decor(UiBuilder.CreateImage("Badge", c, UIStyle.Error, UIStyle.Circle, new Vector2(150f, 150f)));
        badge.RectTransform.AnchoredPosition = new Vector2(0f, 300f);
        Decor(UiBuilder.CreateImage("Cross", badge.Transform, UIStyle.TextLight, Sprite.Icon(IconKind.Close), new Vector2(80f, 80f)));
        view.txtFailed = Label("txtFailed", c, "Failed", 72, UIStyle.TextDark, new Vector2(520f, 100f));
        view.txtFailed.RectTransform.AnchoredPosition = new Vector2(0f, 150f);

        var skip = BigButton("btnSkip", c, UIStyle.Accent, new Vector2(460f, 124f), -10f);
        var video = Decor(UiBuilder.CreateImage("Video", skip.Transform, UIStyle.TextLight, Sprite.Icon(IconKind.Play), new Vector2(48f, 48f)));
        video.RectTransform.AnchoredPosition = new Vector2(-170f, 0f);
        view.btnSkip = skip;
        view.txtSkip = Label("txtSkip", skip.Transform, "Skip level", 46, UIStyle.TextLight, new Vector2(320f, 110f));
        // Moved right to make room for the play icon: the text box starts at 30 - 160 = -130 and
        // the icon ends at -170 + 24 = -146.
        view.txtSkip.RectTransform.AnchoredPosition = new Vector2(30f, 0f);

        var retry = BigButton("btnRetry", c, UIStyle.BackgroundLight, new Vector2(460f, 112f), -160f);
        view.btnRetry = retry;
        view.txtRetry = Label("txtRetry", retry.Transform, "Retry", 46, UIStyle.TextLight, new Vector2(420f, 100f));
        return view;
    }

    // A full-screen dim that catches every tap, and a white card in the middle.
    private static (SceneObject View, Image Card) ResultCard(string name, Transform parent, Vector2 size)
    {
        // Left out of Decor on purpose: with its pointer handling off, taps would go through to
        // what lies beneath.
        var dim = UiBuilder.CreateImage(name, parent, UIStyle.Dim);
        dim.RectTransform.Stretch();
        dim.SceneObject.SetActive(false);
        var card = UiBuilder.CreateImage("Card", dim.Transform, UIStyle.Panel, UIStyle.Rounded, size);
        card.RectTransform.AnchoredPosition = new Vector2(0f, -20f);
        card.SceneObject.AddComponent<PopIn>();
        // Two different objects: the dim is what gets shown or hidden as a whole, the card is the
        // parent for the content.
        return (dim.SceneObject, card);
    }

    private static Button BigButton(string name, Transform parent, Color color, Vector2 size, float y)
    {
        // Created before the button so that it is drawn behind it, and 8 units lower: a button at
        // -225 has its shadow at -233. The shadow is a sibling, not a child, so moving or hiding
        // the button alone leaves the shadow where it was.
        var shadow = Decor(UiBuilder.CreateImage(name + "Shadow", parent, Color.FromArgb(60, 20, 16, 70), UIStyle.Pill, size));
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, y - 8f);
        var button = UiBuilder.CreateButton(name, parent, color, UIStyle.Pill, size);
        RectTransform.Of(button.SceneObject).AnchoredPosition = new Vector2(0f, y);
        return button;
    }
}
