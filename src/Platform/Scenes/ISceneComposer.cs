namespace Platform.Scenes;

/// <summary>
/// Builds the objects of one named scene. The loader runs the sequence one step per frame, with the scene
/// being loaded as the active scene, so objects made without a parent join it; each value yielded is the
/// fraction of the composition done so far (0 to 1). Nothing of the scene wakes before activation.
/// </summary>
public interface ISceneComposer
{
    IEnumerable<float> Compose(SceneContext context);
}
