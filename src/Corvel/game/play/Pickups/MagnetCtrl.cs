namespace Corvel.Play;

/// <summary>A magnet on the track: touching it lets the stack pull in the cubes around it for a while.</summary>
public sealed class MagnetCtrl : Behaviour
{
    /// <summary>Degrees per second about the magnet's up axis.</summary>
    public float Speet = 20f;

    /// <summary>Seconds the pull lasts; a second magnet starts the time again, it does not add to it.</summary>
    public float _Time = 5f;

    protected override void Update() => Transform.Rotate(0f, Speet * Time.DeltaTime, 0f);

    public void OnEat()
    {
        SceneObject.SetActive(false);
        var player = SceneCtrl.Instance._PlayerCtrl;
        player._MagnetEffect?.SetActive(true);
        player.MagnetTimeRemaining = _Time;
        RunSounds.Play(RunSounds.Magnet);
    }
}
