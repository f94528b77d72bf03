namespace Corvel.UI;

/// <summary>The scrolling direction of a recycling scroll list.</summary>
public enum Arrangement
{
    Horizontal = 0,
    Vertical = 1,
}
