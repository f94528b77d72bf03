/*
 * Lets the pointer tests check the order and kind of events that reach an object, by adding one
 * word to a list per handler call.
 */
namespace Platform.Tests.UI;

/// <summary>Records every pointer event it receives, as "down", "up", "click", "begin", "drag", "end".</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();
    public List<System.Numerics.Vector2> DragDeltas { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");
    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");
    /// <summary>
    /// Adds one delta per "drag" entry, so the n-th delta belongs to the n-th "drag"; beginning a
    /// drag adds none.
    /// </summary>
    public void OnDrag(PointerEventData eventData) { Events.Add("drag"); DragDeltas.Add(eventData.Delta); }
    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}
