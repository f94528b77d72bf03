namespace Corvel.Play;

/// <summary>An arch over the track that celebrates once per run, when the first cube passes under it.</summary>
public sealed class CheckPointCtrl : Behaviour
{
    public ParticleSystem? _ParticleSystem;
    public bool _IsPlay;

    protected override void Awake() => _ParticleSystem?.SceneObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_IsPlay || _ParticleSystem is null) return;
        if (GameLogic.Instance._GameState != GameState.InTheGame) return;
        // A cube of the stack (carried on its own layer) or one that fell from it.
        if (other.SceneObject.Layer is not (GameLayers.StackCube or GameLayers.FoodCube)) return;
        _IsPlay = true;
        _ParticleSystem.SceneObject.SetActive(true);
        _ParticleSystem.Play();
        RunSounds.Play(RunSounds.Checkpoint);
    }
}
