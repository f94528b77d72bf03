using System.Numerics;

namespace Platform.UI;

/// <summary>The state of the primary pointer as the UI events see it. Positions are screen pixels, bottom-left origin, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public RaycastResult PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that received the pointer-down (or the click target when no object handles pointer-down).</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>False once a drag has taken the press over from a different object: no click follows.</summary>
    public bool EligibleForClick { get; internal set; }
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
