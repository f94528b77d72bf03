using System.Numerics;

namespace Corvel.Screens;

/// <summary>
/// A drag area that tells which way the pointer moves: 0 to the left, 1 to the right, while dragging (past a
/// pixel) and at the end (past 20 pixels).
/// </summary>
public sealed class UISelectRoleDragView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public delegate void OnDragingHandler(int direction);

    public const float DragThreshold = 1f;
    public const float CompleteThreshold = 20f;

    public Vector2 m_DragBeginPos;
    public Vector2 m_DragEndPos;
    public OnDragingHandler? OnDraging;
    public OnDragingHandler? OnDragComplete;
    /// <summary>Never raised; kept for callers that subscribe to it.</summary>
    public OnDragingHandler? OnDoubleClick;

    public void OnBeginDrag(PointerEventData eventData) => m_DragBeginPos = eventData.Position;

    public void OnDrag(PointerEventData eventData)
    {
        m_DragEndPos = eventData.Position;
        Report(OnDraging, DragThreshold);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_DragEndPos = eventData.Position;
        Report(OnDragComplete, CompleteThreshold);
    }

    protected override void OnDestroy() => OnDragComplete = null;

    private void Report(OnDragingHandler? handler, float threshold)
    {
        float dx = m_DragBeginPos.X - m_DragEndPos.X;
        if (dx > threshold) handler?.Invoke(0);
        else if (dx < -threshold) handler?.Invoke(1);
    }
}
