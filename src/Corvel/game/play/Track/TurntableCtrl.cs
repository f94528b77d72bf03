namespace Corvel.Play;

/// <summary>Scenery that spins about its own up axis.</summary>
public sealed class TurntableCtrl : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speet = 20f;

    protected override void Update() => Transform.Rotate(0f, Speet * Time.DeltaTime, 0f);
}
