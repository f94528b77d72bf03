namespace Corvel.Screens;

/// <summary>
/// Keeps the whole portrait design inside the screen: on a screen wider than the design the canvas fits the
/// height, otherwise the width, so nothing anchored to an edge is pushed off the other side.
/// </summary>
public sealed class HudCanvasFit : Behaviour
{
    public CanvasScaler? Scaler;

    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var scaler = Scaler ??= GetComponent<CanvasScaler>();
        if (scaler is null) return;
        var screen = UiLayout.ScreenSize();
        var design = scaler.ReferenceResolution;
        scaler.MatchWidthOrHeight = screen.X / screen.Y > design.X / design.Y ? 1f : 0f;
    }
}
