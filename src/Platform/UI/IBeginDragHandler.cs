namespace Platform.UI;

/// <summary>A press on this element moved past the drag threshold. Events go to the nearest object, from the hit one upwards, with a handler.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
