
namespace Platform.Scenes;

/// <summary>
/// The asynchronous load of a named scene. Progress rises to 0.9 while the scene is composed; with
/// <see cref="AsyncOperation.AllowSceneActivation"/> it is then activated and the operation completes. A load
/// that cannot happen completes with <see cref="Error"/> set and no scene.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>The scene being loaded; null when the load failed.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the load failed; null while it runs and after a load that succeeded.</summary>
    public string? Error { get; private set; }

    internal void Fail(string error)
    {
        Error = error;
        Scene = null;
        Finish();
    }
}
