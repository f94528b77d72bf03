using Platform.Assets;

namespace Platform.Scenes;

/// <summary>What a composer is given: the scene being loaded and, when one is loaded, the bundle that carries it.</summary>
public sealed class SceneContext
{
    internal SceneContext(string name, Scene scene, AssetBundle? bundle)
    {
        Name = name;
        Scene = scene;
        Bundle = bundle;
    }

    public string Name { get; }

    public Scene Scene { get; }

    /// <summary>A loaded bundle holding the asset <see cref="SceneManager.SceneAssetName"/> of this scene; null when none is loaded.</summary>
    public AssetBundle? Bundle { get; }

    /// <summary>The scene's own data file in its bundle, or null without a bundle.</summary>
    public TextAsset? SceneData => Bundle?.LoadAsset(SceneManager.SceneAssetName(Name));
}
