using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A bar with a handle: <see cref="Size"/> is the handle's share of the bar and <see cref="Value"/> its place
/// along the free part, both within [0, 1]. The handle's anchors follow them, so a bar with value 0 and size
/// f reads as a progress bar filled to f. Dragging the handle (or pressing the bar) sets the value.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    [TemplateField] private float m_Value;
    [TemplateField] private float m_Size = 0.2f;

    /// <summary>The handle's rectangle, a child of the bar (or of an area inside it).</summary>
    public RectTransform? HandleRect;

    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    public Scrollbar() => PressScale = 1f;

    public float Value
    {
        get => m_Value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => m_Size;
        set
        {
            m_Size = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            UpdateHandle();
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && !OverHandle(eventData.Position)) SetFromPointer(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateHandle();
    }

    private void Set(float value, bool notify)
    {
        float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        bool changed = clamped != m_Value;
        m_Value = clamped;
        UpdateHandle();
        if (changed && notify) OnValueChanged.Invoke(m_Value);
    }

    private bool Vertical => Direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void UpdateHandle()
    {
        if (HandleRect is null || !HandleRect.IsAlive) return;
        float start = m_Value * (1f - m_Size);
        float from = Reversed ? 1f - start - m_Size : start;
        float to = from + m_Size;
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (Vertical) { min.Y = from; max.Y = to; min.X = 0f; max.X = 1f; }
        else { min.X = from; max.X = to; min.Y = 0f; max.Y = 1f; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    private bool OverHandle(Vector2 screen) => HandleRect is not null && HandleRect.GetWorldRect().Contains(screen);

    private void SetFromPointer(Vector2 screen)
    {
        var area = HandleRect?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? RectTransform.Of(SceneObject);
        var rect = area.GetWorldRect();
        float length = Vertical ? rect.Height : rect.Width;
        float free = length * (1f - m_Size);
        if (free <= 0f) return;
        float along = Vertical ? screen.Y - rect.Y : screen.X - rect.X;
        float t = (along - length * m_Size * 0.5f) / free;
        Set(Reversed ? 1f - t : t, notify: true);
    }
}
