namespace Platform.Sdk.Ads;

/// <summary>Why a mobile-ads load or show failed.</summary>
public sealed class MobileAdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;

    public override string ToString() => Message;
}
