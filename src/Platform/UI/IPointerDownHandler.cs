namespace Platform.UI;

/// <summary>The primary pointer went down over this element. Events go to the nearest object, from the hit one upwards, with a handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
