namespace Platform.Animation;

/// <summary>Moves an animator from <see cref="From"/> (any state when null) to <see cref="To"/> when a bool parameter takes a value.</summary>
public sealed record AnimatorTransition(string? From, string To, string Parameter, bool Value);
