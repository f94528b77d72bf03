namespace Corvel.Autoplay;

/// <summary>
/// Something the stack meets at one point of the track, in track coordinates (distance along the centre line,
/// offset to its right), as the route planner sees it.
/// </summary>
internal readonly record struct RouteEvent(RouteEventKind Kind, float S, float X, float HalfWidth, int Height, int Base);
