namespace Corvel.Play;

/// <summary>Marks a wall block. It has no behaviour of its own.</summary>
public sealed class BarrierCtrl : Behaviour
{
}
