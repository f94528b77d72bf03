/*
 * Flattens the visible UI of an engine into one list that can be drawn or hit-tested. Build places
 * each root canvas, then walks its tree and appends graphics to m_Items; a nested canvas that
 * overrides sorting is queued in m_Pending and walked afterwards as a group of its own. SortGroups
 * then orders the groups and fills m_DrawOrder, which maps a drawing position to an item index.
 * The indexer and Raycast both read through m_DrawOrder, so they reflect the last Build.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Every visible graphic of the enabled canvases in drawing order, back to front: canvases by sorting order
/// (ties in the order they were found), graphics of one canvas in hierarchy order. Building it also lays the
/// canvases out. Ray casts walk it front to back. Reused from frame to frame without allocating.
/// </summary>
public sealed partial class UiDrawList
{
    /// <summary>
    /// Kept in the order the walk found them, which is not the drawing order once groups are
    /// sorted.
    /// </summary>
    private readonly List<UiDrawItem> m_Items = new(256);
    private readonly List<Group> m_Groups = new(16);
    private readonly List<Canvas> m_Pending = new(16);
    private int[] m_GroupOrder = new int[16];
    /// <summary>
    /// Can be longer than m_Items; only the first Count entries belong to the current build.
    /// </summary>
    private int[] m_DrawOrder = new int[256];

    /// <summary>The number of graphics to draw.</summary>
    public int Count => m_Items.Count;

    /// <summary>The graphic drawn at <paramref name="index"/> (0 is drawn first, at the back).</summary>
    public UiDrawItem this[int index] => m_Items[m_DrawOrder[index]];

    /// <summary>Lays out and collects the canvases of <paramref name="engine"/>.</summary>
    public void Build(Engine engine)
    {
        m_Items.Clear();
        m_Groups.Clear();
        var canvases = CanvasRegistry.Of(engine).Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // Nested canvases are skipped here because the walk from their root reaches them.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas || !canvas.Draws()) continue;
            UiLayout.PlaceRoot(canvas);
            m_Pending.Clear();
            m_Pending.Add(canvas);
            // CollectGroup can append to m_Pending while this loop runs, so the count is read
            // again on each pass; a foreach would throw.
            for (int p = 0; p < m_Pending.Count; p++)
                CollectGroup(m_Pending[p]);
        }
        SortGroups();
    }

    /// <summary>Graphics that take ray casts under <paramref name="screenPoint"/>, topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int n = m_Items.Count - 1; n >= 0; n--)
        {
            var item = m_Items[m_DrawOrder[n]];
            var graphic = item.Graphic;
            if (!graphic.RaycastTarget || !item.ScreenRect.Contains(screenPoint)) continue;
            // ScreenRect is not cut by the masks, so a point inside it can still be hidden and the
            // clip needs its own test.
            if (item.Clipped && !item.Clip.Contains(screenPoint)) continue;
            results.Add(new RaycastResult(graphic.SceneObject, graphic, item.SortingOrder, n, screenPoint));
        }
    }

    private void CollectGroup(Canvas canvas)
    {
        int start = m_Items.Count;
        var transform = canvas.Transform;
        Rect rect;
        if (canvas.IsRootCanvas)
        {
            rect = UiLayout.RectOf(transform);
        }
        else
        {
            // Visit queued this canvas and returned before working out its rectangle, so that is
            // done here from its parent's.
            var rt = RectTransform.Of(canvas.SceneObject);
            var parentRect = rt.ParentRect();
            rt.Place(parentRect);
            rect = rt.ComputeRect(parentRect);
        }
        // The walk starts afresh: masks and press feedback above a canvas that sorts on its own do
        // not reach it.
        var walk = new Walk(canvas.SortingOrder, default, false, 1f, Vector2.Zero);
        VisitComponents(canvas.SceneObject, rect, ref walk);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], rect, walk);
        // Sequence is the number of groups before this one (0, 1, 2...), so it records discovery
        // order for breaking ties.
        m_Groups.Add(new Group { Order = canvas.SortingOrder, Sequence = m_Groups.Count, Start = start, Count = m_Items.Count - start });
    }

    /// <summary>
    /// The walk is passed by value, so what this element adds to it reaches its descendants but not
    /// its siblings.
    /// </summary>
    private void Visit(Transform transform, Rect parentRect, Walk walk)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            if (!canvas.Draws()) return;
            // Walking it later keeps the items of the current group contiguous, which Start and
            // Count rely on.
            if (canvas.OverrideSorting) { m_Pending.Add(canvas); return; }
        }
        Rect own;
        var rt = obj.GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.Place(parentRect);
            own = rt.ComputeRect(parentRect);
        }
        else
        {
            var local = transform.LocalPosition;
            // Re-expresses the parent's rectangle from this object's origin: with parent X -50 and
            // local X 10, own X is -60.
            own = new Rect(parentRect.X - local.X, parentRect.Y - local.Y, parentRect.Width, parentRect.Height);
        }
        VisitComponents(obj, own, ref walk, rt);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], own, walk);
    }

    private void VisitComponents(SceneObject obj, Rect own, ref Walk walk, RectTransform? rt = null)
    {
        rt ??= obj.GetComponent<RectTransform>();
        if (rt is null) return;
        var components = obj.Components;
        Rect world = default;
        bool haveWorld = false;
        // Press feedback and masks are gathered before any graphic is added, so they apply to
        // graphics on the same object whatever the component order.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.m_Alive) continue;
            if (c is Selectable { IsPressed: true, PressScale: not 1f } selectable && selectable.Enabled)
            {
                if (!haveWorld) { world = rt.ToWorld(own); haveWorld = true; }
                // Scale about the element's centre first, then through whatever the walk already applies.
                float s = selectable.PressScale;
                // Keeps the centre still: from scale 1 and offset 0, a press scale of 0.9 about x
                // = 100 gives offset 10, and 100 * 0.9 + 10 is 100 again.
                walk.Offset += walk.Scale * (1f - s) * world.Center;
                walk.Scale *= s;
            }
            else if (c is RectMask { Enabled: true })
            {
                if (!haveWorld) { world = rt.ToWorld(own); haveWorld = true; }
                var clip = Apply(world, walk);
                // Nested masks can only narrow the clip; the first one has nothing to intersect
                // with, as the default clip is an empty rectangle.
                walk.Clip = walk.Clipped ? walk.Clip.Intersect(clip) : clip;
                walk.Clipped = true;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { m_Alive: true, Enabled: true } graphic)
            {
                if (!haveWorld) { world = rt.ToWorld(own); haveWorld = true; }
                m_Items.Add(new UiDrawItem(graphic, Apply(world, walk), walk.Clip, walk.Clipped, walk.Order));
            }
        }
    }

    private static Rect Apply(Rect rect, in Walk walk) =>
        walk.Scale == 1f ? rect : new Rect(rect.X * walk.Scale + walk.Offset.X, rect.Y * walk.Scale + walk.Offset.Y, rect.Width * walk.Scale, rect.Height * walk.Scale);

    private void SortGroups()
    {
        // The old contents need no copying, since the order is rebuilt from scratch below.
        if (m_GroupOrder.Length < m_Groups.Count) m_GroupOrder = new int[m_Groups.Count * 2];
        for (int i = 0; i < m_Groups.Count; i++) m_GroupOrder[i] = i;
        // Insertion sort: stable, allocation-free, and the lists are short and mostly in order already.
        for (int i = 1; i < m_Groups.Count; i++)
        {
            int key = m_GroupOrder[i];
            int j = i - 1;
            while (j >= 0 && Compare(m_GroupOrder[j], key) > 0)
            {
                m_GroupOrder[j + 1] = m_GroupOrder[j];
                j--;
            }
            m_GroupOrder[j + 1] = key;
        }
        if (m_DrawOrder.Length < m_Items.Count) m_DrawOrder = new int[m_Items.Count * 2];
        // Expands sorted groups into item indices: if items 0-2 have order 5 and items 3-4 have
        // order 0, the result is 3, 4, 0, 1, 2.
        int n = 0;
        for (int g = 0; g < m_Groups.Count; g++)
        {
            var group = m_Groups[m_GroupOrder[g]];
            for (int i = 0; i < group.Count; i++) m_DrawOrder[n++] = group.Start + i;
        }
    }

    /// <summary>
    /// Sequence is unique to each group, so two different groups never compare equal.
    /// </summary>
    private int Compare(int a, int b)
    {
        var ga = m_Groups[a];
        var gb = m_Groups[b];
        return ga.Order != gb.Order ? ga.Order.CompareTo(gb.Order) : ga.Sequence.CompareTo(gb.Sequence);
    }
}
