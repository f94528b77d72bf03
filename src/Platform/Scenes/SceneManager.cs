
namespace Platform.Scenes;

/// <summary>
/// Named scenes of the running engine. A scene is a composer registered under its name; loading a name
/// composes a new scene beside the ones already loaded (additively) over several frames and activates it,
/// unloading destroys every object of that scene. The persistent scene is never unloaded, so the objects
/// kept with <see cref="SceneObject.DontDestroyOnLoad"/> survive every switch.
/// </summary>
public static class SceneManager
{
    /// <summary>The asset through which a bundle carries a scene's data: the scene name with ".scene".</summary>
    public static string SceneAssetName(string sceneName) => sceneName + ".scene";

    /// <summary>Registers the composer of a scene; a name can be registered once per engine.</summary>
    public static void Register(string sceneName, ISceneComposer composer) => SceneLoader.Current.Register(sceneName, composer);

    /// <summary>Registers a scene composed by one method in a single step.</summary>
    public static void Register(string sceneName, Action<SceneContext> compose) =>
        SceneLoader.Current.Register(sceneName, new DelegateSceneComposer(compose));

    public static bool IsRegistered(string sceneName) => SceneLoader.Current.IsRegistered(sceneName);

    /// <summary>The registered scene names, in registration order.</summary>
    public static IReadOnlyList<string> RegisteredNames => SceneLoader.Current.RegisteredNames;

    /// <summary>
    /// Starts loading a scene additively. The operation always completes: with the scene activated, or with
    /// <see cref="SceneLoadOperation.Error"/> when no composer knows the name, the name is already loaded, or
    /// the composer failed.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string sceneName) => SceneLoader.Current.Load(sceneName);

    /// <summary>Starts unloading a loaded (or loading) scene; null when no such scene is loaded or it is the persistent scene.</summary>
    public static AsyncOperation? UnloadSceneAsync(string sceneName) => SceneLoader.Current.Unload(sceneName);

    /// <summary>A loaded scene by name, activated or still loading; null when none.</summary>
    public static Scene? GetSceneByName(string sceneName)
    {
        foreach (var scene in Engine.Current.Scenes)
            if (scene.Name == sceneName) return scene;
        return null;
    }
}
