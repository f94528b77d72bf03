using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The rectangle of a UI element, kept beside the object's <see cref="Transform"/>. Anchors are fractions of
/// the parent's rectangle; the pivot is the point of this rectangle that <see cref="AnchoredPosition"/> places
/// relative to the anchors; <see cref="SizeDelta"/> is the size beyond the anchors' span (the size itself
/// when both anchors coincide). Units are canvas units. The layout writes the result into the transform's
/// local position (so world positions of UI objects are screen pixels, y up); code that moves the transform
/// directly moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    [TemplateField] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [TemplateField] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [TemplateField] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [TemplateField] private Vector2 m_SizeDelta = new(100f, 100f);
    [TemplateField] private Vector2 m_AnchoredPosition;
    // The local position the layout last wrote: a different one means code moved the transform itself.
    [TemplateField] private Vector2 m_WrittenLocal;

    /// <summary>The rectangle component of <paramref name="obj"/>, added if it has none.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set { m_AnchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set { m_AnchorMax = value; Apply(); }
    }

    public Vector2 Pivot
    {
        get => m_Pivot;
        set { m_Pivot = value; Apply(); }
    }

    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set { m_SizeDelta = value; Apply(); }
    }

    public Vector2 AnchoredPosition
    {
        get { TakeOverMovedTransform(ParentRect()); return m_AnchoredPosition; }
        set { m_AnchoredPosition = value; Apply(); }
    }

    /// <summary>The rectangle in local units, relative to the pivot (the transform's origin).</summary>
    public Rect Rect => GetComponent<Canvas>() is { IsRootCanvas: true } canvas ? UiLayout.CanvasRect(canvas) : ComputeRect(ParentRect());

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle in screen pixels (bottom-left origin, y up), through the transform's scale.</summary>
    public Rect GetWorldRect()
    {
        PlaceChain();
        return ToWorld(Rect);
    }

    // Brings this element and the elements above it to their current places, from the root canvas down.
    private void PlaceChain()
    {
        if (GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
        {
            UiLayout.PlaceRootTransform(canvas);
            return;
        }
        var parent = Transform.Parent;
        if (parent is null) return;
        var parentRect = parent.SceneObject.GetComponent<RectTransform>();
        if (parentRect is not null)
            parentRect.PlaceChain();
        else if (parent.SceneObject.GetComponentInParent<Canvas>() is { } above)
            UiLayout.PlaceRootTransform(above.RootCanvas);
        Place(ParentRect());
    }

    /// <summary>Sets anchors, position, size and (optionally) pivot in one go.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        m_AnchorMin = anchorMin;
        m_AnchorMax = anchorMax;
        m_AnchoredPosition = anchoredPosition;
        m_SizeDelta = sizeDelta;
        if (pivot is { } p) m_Pivot = p;
        Apply();
    }

    /// <summary>A screen point (pixels, y up) in this element's local units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        PlaceChain();
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, Transform.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>True when the screen point lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => GetWorldRect().Contains(screenPoint);

    /// <summary>Anchors from (0, 0) to (1, 1) with no inset: the rectangle covers its parent.</summary>
    public void Stretch()
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_SizeDelta = Vector2.Zero;
        m_AnchoredPosition = Vector2.Zero;
        Apply();
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> units in, <paramref name="size"/> units wide.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        bool horizontal = edge is RectEdge.Left or RectEdge.Right;
        bool far = edge is RectEdge.Right or RectEdge.Top;
        float anchor = far ? 1f : 0f;
        int axis = horizontal ? 0 : 1;
        m_AnchorMin = With(m_AnchorMin, axis, anchor);
        m_AnchorMax = With(m_AnchorMax, axis, anchor);
        m_SizeDelta = With(m_SizeDelta, axis, size);
        float pivot = axis == 0 ? m_Pivot.X : m_Pivot.Y;
        float position = far ? -(inset + size * (1f - pivot)) : inset + size * pivot;
        m_AnchoredPosition = With(m_AnchoredPosition, axis, position);
        Apply();
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height), whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        float span = axis == 0 ? (m_AnchorMax.X - m_AnchorMin.X) * parent.Width : (m_AnchorMax.Y - m_AnchorMin.Y) * parent.Height;
        m_SizeDelta = With(m_SizeDelta, axis, size - span);
        Apply();
    }

    internal Rect ComputeRect(Rect parentRect)
    {
        var size = (m_AnchorMax - m_AnchorMin) * parentRect.Size + m_SizeDelta;
        return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Writes the transform's local position from the anchors, first taking over a move made on the transform.</summary>
    internal void Place(Rect parentRect)
    {
        TakeOverMovedTransform(parentRect);
        var local = AnchorReference(parentRect) + m_AnchoredPosition;
        var current = Transform.LocalPosition;
        if (current.X != local.X || current.Y != local.Y)
            Transform.LocalPosition = new Vector3(local, current.Z);
        m_WrittenLocal = local;
    }

    internal Rect ToWorld(Rect local)
    {
        var matrix = Transform.LocalToWorldMatrix;
        var a = Vector2.Transform(local.Min, matrix);
        var b = Vector2.Transform(local.Max, matrix);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The parent's rectangle in the parent's local units; a root canvas gives the screen in canvas units.</summary>
    internal Rect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent is null || GetComponent<Canvas>() is { IsRootCanvas: true })
            return UiLayout.ScreenRectFor(this);
        return UiLayout.RectOf(parent);
    }

    private void TakeOverMovedTransform(Rect parentRect)
    {
        if (AttachedTo is null) return;
        var local = Transform.LocalPosition;
        if (local.X == m_WrittenLocal.X && local.Y == m_WrittenLocal.Y) return;
        m_AnchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(parentRect);
        m_WrittenLocal = new Vector2(local.X, local.Y);
    }

    // Where the pivot sits, in the parent's local units, when the anchored position is zero.
    private Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.Min + m_AnchorMin * parentRect.Size;
        var max = parentRect.Min + m_AnchorMax * parentRect.Size;
        return min + (max - min) * m_Pivot;
    }

    private void Apply()
    {
        if (AttachedTo is null || GetComponent<Canvas>() is { IsRootCanvas: true }) return;
        Place(ParentRect());
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
