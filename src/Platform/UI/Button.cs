namespace Platform.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners of the click. Copies of a button start without listeners.</summary>
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button as the pointer would (used by bots and tests).</summary>
    public void Press() => OnPointerClick(new PointerEventData());
}
