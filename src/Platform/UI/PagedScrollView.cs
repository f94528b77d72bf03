using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A horizontal scroll view of whole pages: the active children of <see cref="Content"/> are laid out side by
/// side, each the size of this view. A drag moves the pages with the pointer; on release the view snaps to the
/// nearest page, or to the next one in the direction of a swipe longer than <see cref="SwipeFraction"/> of a
/// page. <see cref="OnPageSnapChange"/> reports the page it snaps to whenever that page differs from the
/// current one.
/// </summary>
public sealed class PagedScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    /// <summary>Share of the remaining distance covered per second is 1 - e^(-SnapSpeed).</summary>
    public float SnapSpeed = 14f;
    public float SwipeFraction = 0.15f;

    private int m_Page;
    private bool m_Dragging;
    private float m_DragStartX;
    private float m_ContentStartX;

    public UiEvent<int> OnPageSnapChange { get; } = new();

    public int CurrentPage => m_Page;

    public int PageCount
    {
        get
        {
            if (Content is null) return 0;
            int count = 0;
            var children = Content.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].SceneObject.ActiveSelf) count++;
            return count;
        }
    }

    public bool IsDragging => m_Dragging;

    /// <summary>Snaps to <paramref name="page"/> (clamped to the pages there are), at once or animated.</summary>
    public void GoToPage(int page, bool immediate = false)
    {
        int count = PageCount;
        if (count == 0) return;
        page = Math.Clamp(page, 0, count - 1);
        bool changed = page != m_Page;
        m_Page = page;
        if (immediate && Content is not null)
        {
            LayoutPages();
            Content.AnchoredPosition = Content.AnchoredPosition with { X = -page * PageWidth() };
        }
        if (changed) OnPageSnapChange.Invoke(page);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        m_Dragging = true;
        m_DragStartX = eventData.Position.X;
        m_ContentStartX = Content.AnchoredPosition.X;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || Content is null) return;
        float width = PageWidth();
        float x = m_ContentStartX + (eventData.Position.X - m_DragStartX) / PixelsPerUnit();
        float min = -(PageCount - 1) * width;
        // Past the first or last page the pages follow at a third of the pointer's speed.
        if (x > 0f) x /= 3f;
        else if (x < min) x = min + (x - min) / 3f;
        Content.AnchoredPosition = Content.AnchoredPosition with { X = x };
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!m_Dragging || Content is null) return;
        m_Dragging = false;
        float width = PageWidth();
        if (width <= 0f) return;
        float moved = (eventData.Position.X - m_DragStartX) / PixelsPerUnit();
        int page = m_Page;
        int nearest = (int)MathF.Round(-Content.AnchoredPosition.X / width);
        if (nearest != m_Page) page = nearest;
        else if (moved < -SwipeFraction * width) page = m_Page + 1;
        else if (moved > SwipeFraction * width) page = m_Page - 1;
        GoToPage(page);
    }

    protected override void OnDisable() => m_Dragging = false;

    protected override void LateUpdate()
    {
        if (Content is null || !Content.IsAlive) return;
        LayoutPages();
        if (m_Dragging) return;
        float target = -m_Page * PageWidth();
        float x = Content.AnchoredPosition.X;
        if (x == target) return;
        float t = 1f - MathF.Exp(-SnapSpeed * Time.UnscaledDeltaTime);
        x += (target - x) * t;
        if (MathF.Abs(target - x) < 0.5f) x = target;
        Content.AnchoredPosition = Content.AnchoredPosition with { X = x };
    }

    private float PageWidth() => RectTransform.Of(SceneObject).Rect.Width;

    private float PixelsPerUnit()
    {
        var scale = Content?.Transform.Parent?.LossyScale.X ?? 1f;
        return MathF.Abs(scale) < 1e-6f ? 1f : scale;
    }

    private void LayoutPages()
    {
        if (Content is null) return;
        float width = PageWidth();
        Content.AnchorMin = new Vector2(0f, 0f);
        Content.AnchorMax = new Vector2(0f, 1f);
        Content.Pivot = new Vector2(0f, 0.5f);
        int count = 0;
        var children = Content.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var page = children[i].SceneObject;
            if (!page.ActiveSelf) continue;
            var rect = RectTransform.Of(page);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 0.5f);
            rect.SizeDelta = new Vector2(width, 0f);
            rect.AnchoredPosition = new Vector2(count * width, 0f);
            count++;
        }
        Content.SizeDelta = new Vector2(count * width, 0f);
    }
}
