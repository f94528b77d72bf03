namespace Corvel.Play;

/// <summary>Builds the cube the runner's stack is made of.</summary>
public static class StackComposer
{
    /// <summary>The map's cube with its control; it becomes a stacked cube when the runner adds it.</summary>
    public static ObjectTemplate BuildStartingCube(LevelBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var template = builder.BuildCubeTemplate();
        template.Root.AddComponent<CubeCtrl>();
        return template;
    }
}
