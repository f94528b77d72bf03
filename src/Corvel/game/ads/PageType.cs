namespace Corvel.Ads;

/// <summary>The skin shop's pages; the page index equals the value.</summary>
public enum PageType
{
    Cube = 0,
    Role = 1,
}
