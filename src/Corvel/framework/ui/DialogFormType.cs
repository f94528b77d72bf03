namespace Corvel.UI;

/// <summary>Buttons of the message box: one (OK) or two (OK and cancel).</summary>
public enum DialogFormType
{
    Affirm = 0,
    Noraml = 1,
}
