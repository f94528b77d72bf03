namespace Platform.Sdk.Ads;

/// <summary>Whether requests are to be treated as directed at children.</summary>
public enum MobileChildDirectedTreatment
{
    Unspecified,
    True,
    False,
}
