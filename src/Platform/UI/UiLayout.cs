using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Resolves rectangles: the screen rectangle of root canvases, and every element's place relative to its
/// parent. <see cref="Refresh"/> places every element of the enabled canvases top down; rectangles read
/// between refreshes are resolved on demand through the parent chain.
/// </summary>
public static class UiLayout
{
    /// <summary>The screen in pixels; without an engine, the default reference resolution.</summary>
    public static Vector2 ScreenSize() =>
        Engine.IsRunning ? new Vector2(Engine.Current.Screen.Width, Engine.Current.Screen.Height) : CanvasScaler.DefaultReferenceResolution;

    /// <summary>Places the root canvases over the screen and every element under them.</summary>
    public static void Refresh(Engine engine)
    {
        var canvases = CanvasRegistry.Of(engine).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRootCanvas && canvas.IsActiveAndEnabled)
                PlaceRoot(canvas);
        }
    }

    internal static void PlaceRoot(Canvas canvas)
    {
        PlaceRootTransform(canvas);
        var own = CanvasRect(canvas);
        var children = canvas.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            PlaceTree(children[i], own);
    }

    /// <summary>Puts a root canvas's transform over the screen: centred, one canvas unit = scale factor pixels.</summary>
    internal static void PlaceRootTransform(Canvas canvas)
    {
        var screen = ScreenSize();
        float scale = canvas.ScaleFactor;
        var transform = canvas.Transform;
        var parentScale = transform.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (transform.LocalScale != localScale) transform.LocalScale = localScale;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (transform.Position != centre) transform.Position = centre;
    }

    private static void PlaceTree(Transform transform, Rect parentRect)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        Rect own;
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.Place(parentRect);
            own = rect.ComputeRect(parentRect);
        }
        else
        {
            own = PassThrough(transform, parentRect);
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            PlaceTree(children[i], own);
    }

    /// <summary>The screen in the canvas units of the canvas above (or on) <paramref name="rect"/>.</summary>
    internal static Rect ScreenRectFor(RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        var size = ScreenSize() / scale;
        return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    internal static Rect CanvasRect(Canvas canvas)
    {
        var size = ScreenSize() / canvas.ScaleFactor;
        return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The rectangle of any object of a UI tree in its own local units.</summary>
    internal static Rect RectOf(Transform transform)
    {
        var obj = transform.SceneObject;
        if (obj.GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
            return CanvasRect(canvas);
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null)
            return transform.Parent is null ? ScreenRectFor(rect) : rect.Rect;
        if (transform.Parent is null)
        {
            var size = ScreenSize();
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
        return PassThrough(transform, RectOf(transform.Parent));
    }

    // A plain object inside a UI tree has no rectangle of its own: it hands on its parent's, seen from its origin.
    private static Rect PassThrough(Transform transform, Rect parentRect)
    {
        var local = transform.LocalPosition;
        return new Rect(parentRect.X - local.X, parentRect.Y - local.Y, parentRect.Width, parentRect.Height);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
