namespace Corvel.Scenes.Lab;

/// <summary>
/// The panels of the framework lab, one line each, in tab order. A new panel is registered here and
/// nowhere else.
/// </summary>
public static class LabPanels
{
    public static LabPanel[] Create() =>
    [
        new StatePanel(),
        new NetworkPanel(),
        new HotUpdatePanel(),
        new ScrollerPanel(),
    ];
}
