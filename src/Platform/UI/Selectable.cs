using System.Drawing;

namespace Platform.UI;

/// <summary>
/// A control the pointer can press: while pressed its target graphic takes <see cref="PressedTint"/> and the
/// control draws at <see cref="PressScale"/>; when not interactable it takes <see cref="DisabledTint"/> and
/// ignores the pointer (it still blocks ray casts).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [TemplateField] private bool m_Interactable = true;

    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic;

    public Color NormalTint = Color.White;
    public Color PressedTint = Color.FromArgb(255, 215, 215, 215);
    public Color DisabledTint = Color.FromArgb(160, 170, 170, 170);

    /// <summary>Size of the control while pressed, relative to its rectangle (1 for none).</summary>
    public float PressScale = 0.94f;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            m_Interactable = value;
            if (!value) IsPressed = false;
            RefreshLook();
        }
    }

    public bool IsPressed { get; private set; }

    /// <summary>True when the control reacts to the pointer now.</summary>
    public bool IsInteractable() => m_Interactable && IsActiveAndEnabled;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        RefreshLook();
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => RefreshLook();

    protected override void OnDisable()
    {
        IsPressed = false;
        RefreshLook();
    }

    protected void RefreshLook()
    {
        var target = TargetGraphic;
        if (target is null || !target.IsAlive) return;
        target.Tint = !m_Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
    }
}
