namespace Corvel.Resource;

/// <summary>Where a bundle of the service's list stands on this machine.</summary>
public enum BundleState
{
    /// <summary>Shipped in the package.</summary>
    Packaged,
    /// <summary>In the local store with the service's version.</summary>
    Downloaded,
    /// <summary>In neither store.</summary>
    Missing,
    /// <summary>In the local store with another version than the service's.</summary>
    Changed,
}
