namespace Corvel.Play;

/// <summary>
/// Sits on a level map's root with the map's scenery plan; the scene plants the plan with the kit of the
/// environment in use when it builds the level. Scenery has no colliders: it is only drawn.
/// </summary>
public sealed class RoadScenery : Component
{
    public SceneryPlan? Plan;

    /// <summary>Replaces what was planted before with <paramref name="kit"/>'s figures (nothing without a kit).</summary>
    public void Plant(SceneryKit? kit)
    {
        if (Transform.Find(SceneryKit.GroupName) is { } old) SceneObject.DestroyImmediate(old.SceneObject);
        if (kit is null || Plan is null) return;
        kit.Plant(Plan, Transform);
    }
}
