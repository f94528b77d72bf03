namespace Platform.Sdk.Analytics;

/// <summary>The analytics service's predefined event, parameter and property names.</summary>
public static class AnalyticsNames
{
    public const string EventLevelUp = "level_up";
    public const string ParameterLevel = "level";
    public const string ParameterCharacter = "character";
    public const string UserPropertySignUpMethod = "sign_up_method";
}
