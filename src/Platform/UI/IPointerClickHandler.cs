namespace Platform.UI;

/// <summary>The pointer went down and up over this element without a drag taking it over. Events go to the nearest object, from the hit one upwards, with a handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
