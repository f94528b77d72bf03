namespace Platform.Sdk.Analytics;

/// <summary>One remote-config value, as text, with its source.</summary>
public readonly record struct RemoteConfigValue(string StringValue, RemoteValueSource Source);
