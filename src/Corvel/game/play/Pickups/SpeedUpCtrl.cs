namespace Corvel.Play;

/// <summary>A speed pad: every stacked cube that enters it starts the boost again.</summary>
public sealed class SpeedUpCtrl : Behaviour
{
    public float _Time = 5f;
    public float _Speed = 4f;
    public float _RotateSpeed = 160f;

    public float RotateSpeed => _RotateSpeed;

    public void OnEat()
    {
        var player = SceneCtrl.Instance._PlayerCtrl;
        player.SpeedUpTimeRemaining = _Time;
        player.SpeedUpSpeed = _Speed;
        player._Speed = _Speed;
        player._SpeedUpEffect?.SetActive(true);
        RunSounds.Play(RunSounds.SpeedPad);
    }
}
