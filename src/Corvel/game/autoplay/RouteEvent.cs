namespace Corvel.Autoplay;

/// <summary>
/// Something the stack meets at one point of the track, in track coordinates (distance along the centre line,
/// offset to its right), as the route planner sees it.
/// </summary>
internal readonly record struct RouteEvent(RouteEventKind Kind, float S, float X, float HalfWidth, int Height, int Base)
{
    /// <summary>
    /// What meeting this event does to a stack of <paramref name="n"/> cubes passing at offset <paramref name="x"/>
    /// over a floor <paramref name="floor"/> cubes high: a cube or a crystal within reach is taken when the stack
    /// reaches its height, a magnet's crystal always; a wall takes the cubes at its height, an unavoidable loss
    /// its whole height.
    /// </summary>
    public void Meet(float x, int floor, ref int n, ref int crystals)
    {
        switch (Kind)
        {
            case RouteEventKind.Cube:
                if (MathF.Abs(x - X) <= RoutePlanner.CollectReach && n > Base - floor) n++;
                break;
            case RouteEventKind.Crystal:
                if (MathF.Abs(x - X) <= RoutePlanner.CollectReach && n > Base - floor) crystals++;
                break;
            case RouteEventKind.Magnet:
                if (MathF.Abs(x - X) <= RoutePlanner.CollectReach) crystals++;
                break;
            case RouteEventKind.Wall:
                n -= Math.Clamp(n - (Base - floor), 0, Height);
                break;
            case RouteEventKind.Unavoidable:
                n -= Math.Min(n, Height);
                break;
        }
    }
}
