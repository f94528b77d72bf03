namespace Corvel.Autoplay;

internal enum RouteEventKind
{
    /// <summary>A cube to collect; <c>Base</c> is its height in cubes.</summary>
    Cube,
    /// <summary>Wall blocks from cube height <c>Base</c> up, <c>Height</c> of them, over <c>HalfWidth</c> either side of <c>X</c>.</summary>
    Wall,
    /// <summary>A crystal at cube height <c>Base</c>.</summary>
    Crystal,
    /// <summary>A magnet: solid, taken by touching it.</summary>
    Magnet,
    /// <summary>A loss that no lateral choice avoids (a floor's front, a puddle): <c>Height</c> cubes.</summary>
    Unavoidable,
}
