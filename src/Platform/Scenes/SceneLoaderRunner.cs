
namespace Platform.Scenes;

/// <summary>Steps the scene requests of its engine once a frame, from the persistent scene.</summary>
internal sealed class SceneLoaderRunner : Behaviour
{
    internal SceneLoader? Loader { get; set; }

    protected override void Update() => Loader?.Step();
}
