namespace Corvel.UI;

/// <summary>Marks a UI element whose colour varies; it carries no behaviour.</summary>
public sealed class VarColor : Behaviour
{
}
