using System.Numerics;

namespace Platform.Input;

/// <summary>One finger on the screen. Position is in window pixels, y counted from the bottom edge upwards.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
