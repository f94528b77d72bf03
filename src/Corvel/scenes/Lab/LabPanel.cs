using Color = System.Drawing.Color;
using System.Numerics;
using Corvel.UI;

namespace Corvel.Scenes.Lab;

/// <summary>
/// One page of the framework lab. The lab builds every registered panel once, while its scene is composed,
/// into a page that fills the area under the tab row; only the page of the selected tab is shown, and only
/// its panel is refreshed. Add a panel by deriving from this class and adding one line to <see cref="LabPanels"/>.
/// </summary>
public abstract class LabPanel
{
    public const int FontSize = 24;

    /// <summary>The tab's label.</summary>
    public abstract string Title { get; }

    /// <summary>Builds the panel's objects under <paramref name="page"/>, a rectangle of about 640 x 900 design units.</summary>
    public abstract void Build(RectTransform page);

    /// <summary>Every frame while the panel is shown.</summary>
    public virtual void Refresh() { }

    public virtual void OnShow() { }

    public virtual void OnHide() { }

    /// <summary>When the lab scene unloads: release what the panel holds outside the scene (listeners, connections).</summary>
    public virtual void OnUnload() { }

    /// <summary>A left-aligned block of text anchored to the page's top, <paramref name="top"/> units down, of the given height.</summary>
    protected static Text AddText(RectTransform page, string name, float top, float height, string content = "",
        int fontSize = FontSize, Color? color = null, float left = 0f, float right = 0f)
    {
        var text = UiBuilder.CreateText(name, page.Transform, content, fontSize, color ?? UIStyle.TextLight);
        text.Alignment = TextAnchor.UpperLeft;
        text.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2((left - right) / 2f, -top - height / 2f),
            new Vector2(-(left + right), height));
        return text;
    }

    /// <summary>A button of the lab's look at <paramref name="position"/> from the page's top-left corner.</summary>
    protected static Button AddButton(RectTransform page, string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        var button = UiBuilder.CreateButton(name, page.Transform, UIStyle.BackgroundLight, UIStyle.Rounded, size, label, FontSize);
        button.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(position.X + size.X / 2f, -position.Y - size.Y / 2f), size);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
