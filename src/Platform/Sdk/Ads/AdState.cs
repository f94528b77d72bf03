namespace Platform.Sdk.Ads;

/// <summary>Where a simulated ad object is in its life.</summary>
public enum AdState
{
    /// <summary>Created, or back here after a failed load or a finished show.</summary>
    Empty,
    Loading,
    Loaded,
    Showing,
    Destroyed,
}
