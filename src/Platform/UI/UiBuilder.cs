using System.Drawing;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Builds UI objects in code (in a scene or in a template): each on the UI layer with a rectangle, centred
/// in its parent unless placed otherwise.
/// </summary>
public static class UiBuilder
{
    /// <summary>A root canvas scaled from <paramref name="referenceResolution"/> (1280 x 720 when not given), with an event system beside it when asked.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0f,
        Transform? parent = null)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.UI };
        RectTransform.Of(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? CanvasScaler.DefaultReferenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An object holding the event system, needed for pointer events.</summary>
    public static EventSystem CreateEventSystem(Transform? parent = null) =>
        new SceneObject("EventSystem", parent).AddComponent<EventSystem>();

    /// <summary>An empty element of <paramref name="size"/> canvas units.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2? size = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name, parent) { Layer = Layers.UI };
        var rect = RectTransform.Of(obj);
        if (size is { } s) rect.SizeDelta = s;
        return rect;
    }

    /// <summary>An element covering its parent.</summary>
    public static RectTransform CreateStretched(string name, Transform parent)
    {
        var rect = CreateRect(name, parent);
        rect.Stretch();
        return rect;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Sprite? sprite = null, Vector2? size = null)
    {
        var rect = CreateRect(name, parent, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text CreateText(string name, Transform parent, string content, int fontSize, Color color, Vector2? size = null)
    {
        var rect = CreateRect(name, parent, size);
        var text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>A button with a background image and, when <paramref name="label"/> is given, a text covering it.</summary>
    public static Button CreateButton(string name, Transform parent, Color color, Sprite? sprite, Vector2 size,
        string? label = null, int fontSize = 32, Color? labelColor = null)
    {
        var image = CreateImage(name, parent, color, sprite, size);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label is not null)
        {
            var text = CreateText("Text", image.Transform, label, fontSize, labelColor ?? Color.White);
            text.RectTransform.Stretch();
        }
        return button;
    }

    /// <summary>A bar with a handle filling it to <paramref name="size"/> (a progress bar when the value stays 0).</summary>
    public static Scrollbar CreateScrollbar(string name, Transform parent, Vector2 barSize, Color background, Color handle,
        Sprite? sprite = null, float size = 0f)
    {
        var bar = CreateImage(name, parent, background, sprite, barSize);
        var handleImage = CreateImage("Handle", bar.Transform, handle, sprite);
        handleImage.RectTransform.Stretch();
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.TargetGraphic = handleImage;
        scrollbar.HandleRect = handleImage.RectTransform;
        scrollbar.Size = size;
        scrollbar.Value = 0f;
        return scrollbar;
    }
}
