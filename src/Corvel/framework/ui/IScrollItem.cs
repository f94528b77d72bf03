namespace Corvel.UI;

/// <summary>An item of a recycling list: the entry it shows.</summary>
internal interface IScrollItem
{
    int Index { get; }
}
