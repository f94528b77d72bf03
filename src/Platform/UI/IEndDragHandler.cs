namespace Platform.UI;

/// <summary>The dragged pointer was released. Events go to the nearest object, from the hit one upwards, with a handler.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
