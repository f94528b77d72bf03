namespace Platform.UI;

/// <summary>A control that raises <see cref="OnClick"/> when pressed and released over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners of the click. Copies of a button start without listeners.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Every click of every button, before its own listeners (the UI's click sound listens here).</summary>
    public static event Action<Button>? Clicked;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Clicked?.Invoke(this);
        OnClick.Invoke();
    }

    /// <summary>Clicks the button as the pointer would (used by bots and tests).</summary>
    public void Press() => OnPointerClick(new PointerEventData());
}
