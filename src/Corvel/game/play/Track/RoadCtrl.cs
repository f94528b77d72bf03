namespace Corvel.Play;

/// <summary>Marks a piece of track ground. It has no behaviour of its own.</summary>
public sealed class RoadCtrl : Behaviour
{
}
