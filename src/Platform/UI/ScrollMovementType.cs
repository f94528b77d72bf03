namespace Platform.UI;

/// <summary>What a scroll view does when its content is dragged past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past the edges and springs back when released.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
