namespace Platform.Sdk;

/// <summary>Steps the SDK stand-ins once a frame from a behaviour that survives scene changes.</summary>
internal sealed class SdkPump : Behaviour
{
    public SdkServices? Services;

    protected override void Update() => Services?.Pump();
}
