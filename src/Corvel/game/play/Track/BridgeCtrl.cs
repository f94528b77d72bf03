namespace Corvel.Play;

/// <summary>Marks a bridge. It has no behaviour of its own.</summary>
public sealed class BridgeCtrl : Behaviour
{
}
