/*
 * Turns pointer drags, wheel notches and scroll bar values into changes of the content's
 * AnchoredPosition, and derives the normalized position from the resulting rectangles instead of
 * storing it. Drag and bar events write the position as they arrive; LateUpdate then applies the
 * wheel, spring or glide and compares the result with m_PreviousPosition to decide whether to
 * refresh the bars and raise the event. Bounds and Offset supply the geometry, in units of the
 * content's parent. OnDrag has no effect until OnBeginDrag has accepted the drag, and bars drive
 * the content only once OnEnable has subscribed to them.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (which a
/// <see cref="RectMask"/> usually clips) along the enabled axes. Released content keeps its speed and slows
/// down (inertia); pulled past the edges it stretches and springs back (elastic) or stops (clamped).
/// <see cref="OnValueChanged"/> reports the normalized position (0 = left/bottom, 1 = right/top) whenever the
/// content moved; linked scroll bars follow and drive it.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;
    /// <summary>Seconds the content takes, roughly, to spring back.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Share of the speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;
    /// <summary>Canvas units the content moves per mouse wheel notch while the pointer is over the view.</summary>
    public float ScrollSensitivity = 60f;

    private bool m_Dragging;
    private Vector2 m_PointerStart;
    private Vector2 m_ContentStart;
    /// <summary>
    /// NaN differs from every position, so the first LateUpdate with live content refreshes the
    /// bars and raises the event; it also keeps a drag speed from being computed without an earlier
    /// sample.
    /// </summary>
    private Vector2 m_PreviousPosition = new(float.NaN);
    private bool m_UpdatingBars;
    private Action<float>? m_OnHorizontalBar;
    private Action<float>? m_OnVerticalBar;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => m_Dragging;

    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.X, content.X, content.Width - view.Width),
                Normalized(view.Y, content.Y, content.Height - view.Height));
        }
        set
        {
            if (Content is null || !Bounds(out var view, out var content)) return;
            // Finds where the content's left edge belongs and subtracts where it is: with the view
            // at 0, widths of 500 and 300 and a value of 0.75, it belongs at -150. The value is
            // not clamped here.
            float dx = (view.X - value.X * (content.Width - view.Width)) - content.X;
            float dy = (view.Y - value.Y * (content.Height - view.Height)) - content.Y;
            if (!Horizontal || content.Width <= view.Width) dx = 0f;
            if (!Vertical || content.Height <= view.Height) dy = 0f;
            Content.AnchoredPosition += new Vector2(dx, dy);
            Velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        m_Dragging = true;
        m_PointerStart = eventData.Position;
        m_ContentStart = Content.AnchoredPosition;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_Dragging || Content is null) return;
        // Measured from the start of the drag, not from the last event, so the stretch depends on
        // the total pull and eases off again as the pointer returns.
        var delta = (eventData.Position - m_PointerStart) / PixelsPerUnit();
        var position = m_ContentStart + new Vector2(Horizontal ? delta.X : 0f, Vertical ? delta.Y : 0f);
        var offset = Offset(position - Content.AnchoredPosition);
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += offset;
        }
        else if (MovementType == ScrollMovementType.Elastic && Bounds(out var view, out _))
        {
            // Goes back to the edge, then out again by the damped part of the pull; offset points
            // inward, so subtracting RubberDelta moves outward.
            position += offset;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        Content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEventData eventData) => m_Dragging = false;

    protected override void OnEnable()
    {
        m_OnHorizontalBar ??= v => FromBar(v, 0);
        m_OnVerticalBar ??= v => FromBar(v, 1);
        HorizontalScrollbar?.OnValueChanged.AddListener(m_OnHorizontalBar);
        VerticalScrollbar?.OnValueChanged.AddListener(m_OnVerticalBar);
    }

    protected override void OnDisable()
    {
        m_Dragging = false;
        if (m_OnHorizontalBar is not null) HorizontalScrollbar?.OnValueChanged.RemoveListener(m_OnHorizontalBar);
        if (m_OnVerticalBar is not null) VerticalScrollbar?.OnValueChanged.RemoveListener(m_OnVerticalBar);
    }

    protected override void LateUpdate()
    {
        if (Content is null || !Content.IsAlive) return;
        // Runs before the position is read, so a wheel step takes part in this frame's spring and
        // change check.
        Wheel();
        float dt = Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (!m_Dragging && dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            Velocity = velocity;
            if (MovementType == ScrollMovementType.Clamped)
                position += Offset(position - Content.AnchoredPosition);
            if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
        }
        else if (m_Dragging && Inertia && dt > 0f && !float.IsNaN(m_PreviousPosition.X))
        {
            var speed = (position - m_PreviousPosition) / dt;
            // Blends towards the newest speed, 20% of the way at a dt of 0.02, so one uneven frame
            // does not decide the speed at release.
            Velocity = Vector2.Lerp(Velocity, speed, MathF.Min(1f, dt * 10f));
        }
        // Catches moves from drag, wheel, bars, code and inertia alike, and reports them at most
        // once per LateUpdate.
        if (position != m_PreviousPosition)
        {
            m_PreviousPosition = position;
            UpdateBars();
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    // The wheel moves the content under the pointer: up reveals what lies above (or, horizontal only, to the left).
    private void Wheel()
    {
        float notches = Platform.Input.GameInput.MouseScrollDelta;
        // During a drag OnDrag recomputes the position from m_ContentStart, which would discard a
        // wheel step.
        if (notches == 0f || m_Dragging || Content is null) return;
        var viewport = Viewport ?? RectTransform.Of(SceneObject);
        if (!viewport.ContainsScreenPoint(Platform.Input.GameInput.MousePosition)) return;
        var step = notches * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0f, -step) : Horizontal ? new Vector2(step, 0f) : Vector2.Zero;
        var position = Content.AnchoredPosition + delta;
        // The wheel never pulls past the edges: it stops there.
        position += Offset(position - Content.AnchoredPosition);
        Content.AnchoredPosition = position;
        Velocity = Vector2.Zero;
    }

    private void UpdateBars()
    {
        if (!Bounds(out var view, out var content)) return;
        // A changed Value raises the bar's event at once; without this flag FromBar would set
        // NormalizedPosition, which zeroes Velocity and would cut a glide short.
        m_UpdatingBars = true;
        var normalized = NormalizedPosition;
        if (HorizontalScrollbar is not null)
        {
            // The handle's share is the visible part of the content: 300 of 500 gives 0.6. Empty
            // content fills the bar, which avoids a division by zero.
            HorizontalScrollbar.Size = content.Width > 0f ? Math.Clamp(view.Width / content.Width, 0f, 1f) : 1f;
            HorizontalScrollbar.Value = normalized.X;
        }
        if (VerticalScrollbar is not null)
        {
            VerticalScrollbar.Size = content.Height > 0f ? Math.Clamp(view.Height / content.Height, 0f, 1f) : 1f;
            VerticalScrollbar.Value = normalized.Y;
        }
        m_UpdatingBars = false;
    }

    private void FromBar(float value, int axis)
    {
        if (m_UpdatingBars) return;
        var n = NormalizedPosition;
        // The other axis gets its own clamped value back, which leaves it in place unless it was
        // stretched past an edge.
        NormalizedPosition = axis == 0 ? n with { X = value } : n with { Y = value };
    }

    private float PixelsPerUnit()
    {
        // AnchoredPosition counts in the parent's units, so the parent's scale converts screen
        // distances; X serves both axes. A scale near zero gives 1, because callers divide by the
        // result.
        var scale = Content?.Transform.Parent?.LossyScale.X ?? 1f;
        return MathF.Abs(scale) < 1e-6f ? 1f : scale;
    }

    // View and content bounds in canvas units (screen rectangles divided by the canvas scale).
    private bool Bounds(out Rect view, out Rect content)
    {
        view = content = default;
        if (Content is null || !Content.IsAlive) return false;
        var viewport = Viewport ?? RectTransform.Of(SceneObject);
        float ppu = PixelsPerUnit();
        var v = viewport.GetWorldRect();
        var c = Content.GetWorldRect();
        view = new Rect(v.X / ppu, v.Y / ppu, v.Width / ppu, v.Height / ppu);
        content = new Rect(c.X / ppu, c.Y / ppu, c.Width / ppu, c.Height / ppu);
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to sit inside the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        // The delta is relative to the content's present position, so zero asks about where it is
        // now. Unrestricted movement has no edges to return to.
        if (MovementType == ScrollMovementType.Unrestricted || !Bounds(out var view, out var content) || Content is null) return Vector2.Zero;
        var pivot = Content.Pivot;
        return new Vector2(
            Horizontal ? AxisOffset(content.X + delta.X, content.Width, view.X, view.Width, pivot.X) : 0f,
            Vertical ? AxisOffset(content.Y + delta.Y, content.Height, view.Y, view.Height, pivot.Y) : 0f);
    }

    /// <summary>
    /// Signed distance back to the edge, 0 when the content covers the view. With the view from 0
    /// to 300 and content of 500, a min of 20 gives -20, while a min of -250 ends at 250 and gives
    /// 50.
    /// </summary>
    private static float AxisOffset(float min, float size, float viewMin, float viewSize, float pivot)
    {
        float max = min + size;
        if (size < viewSize)
        {
            // Content smaller than the view rests where its pivot says (a top pivot keeps it at the top).
            float excess = viewSize - size;
            // Widening the span to the view's size leaves one resting place: content of 100 in a
            // view of 300 with pivot 1 gets 200 added below, so it rests with its min at 200,
            // against the top.
            min -= excess * pivot;
            max += excess * (1f - pivot);
        }
        if (min > viewMin) return viewMin - min;
        if (max < viewMin + viewSize) return viewMin + viewSize - max;
        return 0f;
    }

    private static float Normalized(float viewMin, float contentMin, float range) =>
        range <= 0f ? 0f : Math.Clamp((viewMin - contentMin) / range, 0f, 1f);

    /// <summary>
    /// Resistance grows with the pull, and the result stays below viewSize: in a view of 400, a
    /// pull of 100 shows as about 48.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring; the caller must carry velocity from step to step.
    /// Starting at rest 100 above the target, with smoothTime 0.1 and dt 0.02, omega is 20 and exp
    /// about 0.67, so the distance becomes about 93.8 and the velocity about -536.
    /// </summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step passed the target from either side; stopping there prevents
        // oscillation around the edge.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }
}
