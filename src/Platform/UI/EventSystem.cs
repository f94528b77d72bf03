using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Routes the primary pointer to the UI every frame: pointer down, up and click, and drag begin, drag and
/// end, each to the nearest object (from the topmost hit upwards) that handles it. A drag starts once the
/// pointer moved <see cref="PixelDragThreshold"/> pixels from the press; a drag taken over by another object
/// (a scroll view under a button) releases the press and cancels its click. Also answers UI ray casts at
/// any screen point. One event system is current per engine: the one enabled last.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly UiDrawList m_DrawList = new();
    private readonly List<RaycastResult> m_Hits = new();
    private readonly PointerEventData m_Pointer = new();
    private SceneObject? m_ClickTarget;
    private SceneObject? m_DragTarget;
    private bool m_Pressed;
    private Vector2 m_LastPosition;

    public float PixelDragThreshold = 10f;

    /// <summary>The event system of the running engine, or null when there is none.</summary>
    public static EventSystem? Current =>
        Engine.IsRunning && CanvasRegistry.Of(Engine.Current).EventSystem is { IsActiveAndEnabled: true } current ? current : null;

    /// <summary>The pointer as the last processed frame saw it.</summary>
    public PointerEventData Pointer => m_Pointer;

    /// <summary>Every UI element under <paramref name="screenPosition"/> that takes ray casts, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        m_DrawList.Build(Engine.Current);
        m_DrawList.Raycast(screenPosition, results);
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RaycastAll(eventData.Position, results);
    }

    /// <summary>True when the pointer's current position lies over an element that takes ray casts.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(Engine.Current.Input.PointerPosition);

    public bool IsPointerOverGameObject(Vector2 screenPosition)
    {
        m_Hits.Clear();
        RaycastAll(screenPosition, m_Hits);
        return m_Hits.Count > 0;
    }

    protected override void OnEnable() => CanvasRegistry.Of(Engine.Current).EventSystem = this;

    protected override void OnDisable()
    {
        var registry = CanvasRegistry.Of(Engine.Current);
        if (registry.EventSystem == this)
            registry.EventSystem = null;
        Cancel();
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        var position = input.PointerPosition;
        m_Pointer.Reset();
        m_Pointer.Delta = position - m_LastPosition;
        m_Pointer.Position = position;
        m_LastPosition = position;
        if (input.PointerDown)
            Press(position);
        else if (m_Pressed && input.PointerHeld)
            Move(position);
        else if (m_Pressed && !input.PointerHeld)
            Release(position);
    }

    // Keeps the transforms of UI objects current for the game code of the next frame, with or without a renderer.
    protected override void LateUpdate() => UiLayout.Refresh(Engine.Current);

    private RaycastResult TopHit(Vector2 position)
    {
        m_Hits.Clear();
        RaycastAll(position, m_Hits);
        return m_Hits.Count > 0 ? m_Hits[0] : default;
    }

    private void Press(Vector2 position)
    {
        if (m_Pressed) Release(position);
        var hit = TopHit(position);
        m_Pointer.PointerCurrentRaycast = hit;
        m_Pointer.PointerPressRaycast = hit;
        m_Pointer.PressPosition = position;
        m_Pointer.Delta = Vector2.Zero;
        m_Pointer.EligibleForClick = true;
        m_Pointer.Dragging = false;
        m_Pressed = true;
        var target = hit.SceneObject;
        var down = UiEvents.FindHandler<IPointerDownHandler>(target);
        m_ClickTarget = UiEvents.FindHandler<IPointerClickHandler>(target);
        m_DragTarget = UiEvents.FindHandler<IDragHandler>(target) ?? UiEvents.FindHandler<IBeginDragHandler>(target);
        m_Pointer.PointerPress = down ?? m_ClickTarget;
        m_Pointer.PointerDrag = m_DragTarget;
        if (down is not null)
            UiEvents.Send<IPointerDownHandler>(down, m_Pointer, static (h, e) => h.OnPointerDown(e));
    }

    private void Move(Vector2 position)
    {
        if (m_DragTarget is null) return;
        if (!m_Pointer.Dragging)
        {
            if (Vector2.Distance(position, m_Pointer.PressPosition) < PixelDragThreshold) return;
            m_Pointer.Dragging = true;
            if (m_Pointer.PointerPress is { } press && press != m_DragTarget)
            {
                // The drag takes the press over: the pressed control lets go and will not click.
                UiEvents.Send<IPointerUpHandler>(press, m_Pointer, static (h, e) => h.OnPointerUp(e));
                m_Pointer.PointerPress = null;
                m_Pointer.EligibleForClick = false;
            }
            UiEvents.Send<IBeginDragHandler>(m_DragTarget, m_Pointer, static (h, e) => h.OnBeginDrag(e));
            // The movement up to the threshold belongs to the drag as well.
            m_Pointer.Delta = position - m_Pointer.PressPosition;
        }
        if (m_Pointer.Delta != Vector2.Zero)
            UiEvents.Send<IDragHandler>(m_DragTarget, m_Pointer, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 position)
    {
        m_Pressed = false;
        if (m_Pointer.PointerPress is { } press)
            UiEvents.Send<IPointerUpHandler>(press, m_Pointer, static (h, e) => h.OnPointerUp(e));
        var hit = TopHit(position);
        m_Pointer.PointerCurrentRaycast = hit;
        if (m_Pointer.EligibleForClick && m_ClickTarget is not null && UiEvents.FindHandler<IPointerClickHandler>(hit.SceneObject) == m_ClickTarget)
            UiEvents.Send<IPointerClickHandler>(m_ClickTarget, m_Pointer, static (h, e) => h.OnPointerClick(e));
        if (m_Pointer.Dragging && m_DragTarget is not null)
            UiEvents.Send<IEndDragHandler>(m_DragTarget, m_Pointer, static (h, e) => h.OnEndDrag(e));
        m_Pointer.Dragging = false;
        m_Pointer.PointerPress = null;
        m_Pointer.PointerDrag = null;
        m_ClickTarget = null;
        m_DragTarget = null;
    }

    // Disabling the event system mid-press lets go of everything without a click.
    private void Cancel()
    {
        if (!m_Pressed) return;
        m_Pointer.EligibleForClick = false;
        m_Pressed = false;
        if (m_Pointer.PointerPress is { } press)
            UiEvents.Send<IPointerUpHandler>(press, m_Pointer, static (h, e) => h.OnPointerUp(e));
        if (m_Pointer.Dragging && m_DragTarget is not null)
            UiEvents.Send<IEndDragHandler>(m_DragTarget, m_Pointer, static (h, e) => h.OnEndDrag(e));
        m_Pointer.Dragging = false;
        m_Pointer.PointerPress = null;
        m_ClickTarget = null;
        m_DragTarget = null;
    }
}
