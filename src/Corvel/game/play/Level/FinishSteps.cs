using System.Numerics;

namespace Corvel.Play;

/// <summary>The sprint steps of a level map, found on its objects: each step with its multiplier, and the end marker.</summary>
public static class FinishSteps
{
    /// <summary>Every sprint step of <paramref name="map"/>, lowest multiplier first.</summary>
    public static List<GroundCtrl> Of(GameLevel? map)
    {
        if (map is null || !map.IsAlive) return [];
        var steps = map.SceneObject.GetComponentsInChildren<GroundCtrl>(true).ToList();
        steps.Sort((a, b) => a.Multiplier.CompareTo(b.Multiplier));
        return steps;
    }

    /// <summary>
    /// Where the stack ended on a won run: the end marker after a perfect finish, otherwise the step whose
    /// multiplier the run took; null when no step took a cube.
    /// </summary>
    public static SceneObject? EndOf(GameLevel? map, int multiplier, bool perfect)
    {
        if (map is null || !map.IsAlive) return null;
        if (perfect) return map.Transform.FindDeep(GameTags.GameOverMarker)?.SceneObject;
        foreach (var step in Of(map))
            if (step.Multiplier == multiplier) return step.SceneObject;
        return null;
    }

    /// <summary>
    /// The middle of a step's riser, the face a runner meets (the step box is its object's scale, centred on
    /// it): where the step's label is shown.
    /// </summary>
    public static Vector3 RiserPoint(Transform step, float cubeWidth)
    {
        ArgumentNullException.ThrowIfNull(step);
        var size = step.LossyScale;
        return step.Position + step.Up * (size.Y * 0.5f - cubeWidth * 0.5f) - step.Forward * (size.Z * 0.5f);
    }
}
