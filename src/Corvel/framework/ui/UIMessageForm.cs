/*
 * Shows a text box whose buttons each run an optional callback and then close it. OnInit hooks up
 * the clicks and notes where the OK button stands; SetUI then fills in the texts, picks the
 * visible buttons and stores the callbacks that the click handlers read. OnInit has to come before
 * SetUI, since placing the OK button relies on the noted position.
 */
namespace Corvel.UI;

/// <summary>A message box with one or two buttons; a click runs the button's callback and closes the box.</summary>
public sealed class UIMessageForm : UIFormBase
{
    public Text? lblTitle;
    public Text? lblMessage;
    public Button? btnOK;
    public Button? btnCancel;

    private Action? m_OkAction;
    private Action? m_CancelAction;
    /// <summary>
    /// The OK button's x from OnInit, kept because PlaceOkButton overwrites the live value with 0
    /// when the button stands alone.
    /// </summary>
    private float m_OkCentreX;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (btnOK is not null)
        {
            m_OkCentreX = RectTransform.Of(btnOK.SceneObject).AnchoredPosition.X;
            btnOK.OnClick.AddListener(OnOkClick);
        }
        btnCancel?.OnClick.AddListener(OnCancelClick);
    }

    public void SetUI(string message, string title = "", DialogFormType type = DialogFormType.Affirm, Action? okAction = null, Action? cancelAction = null)
    {
        if (lblTitle is not null) lblTitle.Content = title;
        if (lblMessage is not null) lblMessage.Content = message;
        switch (type)
        {
            case DialogFormType.Noraml:
                btnOK?.SceneObject.SetActive(true);
                btnCancel?.SceneObject.SetActive(true);
                break;
            case DialogFormType.Affirm:
                btnOK?.SceneObject.SetActive(true);
                btnCancel?.SceneObject.SetActive(false);
                break;
        }
        // Runs after the switch because it reads whether the cancel button is active.
        PlaceOkButton();
        // Both callbacks are replaced on each call, so an omitted one becomes null and an earlier
        // caller's action cannot run.
        m_OkAction = okAction;
        m_CancelAction = cancelAction;
    }

    private void OnOkClick()
    {
        m_OkAction?.Invoke();
        Close();
    }

    private void OnCancelClick()
    {
        m_CancelAction?.Invoke();
        Close();
    }

    // A lone OK button sits in the middle of the box rather than beside a missing cancel button.
    private void PlaceOkButton()
    {
        if (btnOK is null) return;
        var rect = RectTransform.Of(btnOK.SceneObject);
        var alone = btnCancel is null || !btnCancel.SceneObject.ActiveSelf;
        rect.AnchoredPosition = new System.Numerics.Vector2(alone ? 0f : m_OkCentreX, rect.AnchoredPosition.Y);
    }
}
