namespace Platform.UI;

/// <summary>The dragged pointer moved. Events go to the nearest object, from the hit one upwards, with a handler.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
