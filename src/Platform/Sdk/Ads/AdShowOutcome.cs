namespace Platform.Sdk.Ads;

/// <summary>How a shown full-screen ad ends when nobody touches it (scripted by tests or drawn from settings).</summary>
public enum AdShowOutcome
{
    /// <summary>Runs its whole duration; a rewarded video pays its reward, then closes.</summary>
    Complete,

    /// <summary>The viewer clicks the ad once it is shown, then it runs to the end.</summary>
    ClickThenComplete,

    /// <summary>The viewer closes it halfway: a rewarded video pays nothing.</summary>
    CloseEarly,

    /// <summary>The network cannot show it; the ad object is spent.</summary>
    FailToShow,
}
