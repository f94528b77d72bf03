namespace Platform.UI;

/// <summary>The pointer that went down over this element was released (wherever it is now). Events go to the nearest object, from the hit one upwards, with a handler.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
