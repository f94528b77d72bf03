using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The one skeleton every character shares: hips, spine, chest and head, upper and lower arms and legs,
/// in the figure's own units (it stands about 0.16 high on its origin, facing +Z). Bones hang from their
/// parent at the joint; limbs point down from it.
/// </summary>
public static class CharacterSkeleton
{
    public const string Hips = "Hips", Spine = "Spine", Chest = "Chest", Head = "Head";
    public const string UpperArmL = "UpperArm.L", LowerArmL = "LowerArm.L", UpperArmR = "UpperArm.R", LowerArmR = "LowerArm.R";
    public const string UpperLegL = "UpperLeg.L", LowerLegL = "LowerLeg.L", UpperLegR = "UpperLeg.R", LowerLegR = "LowerLeg.R";

    /// <summary>Every bone: its name, its parent (null for the root) and its place relative to the parent, in building order.</summary>
    public static readonly (string Name, string? Parent, Vector3 Local)[] Bones =
    [
        (Hips, null, new Vector3(0f, 0.046f, 0f)),
        (Spine, Hips, new Vector3(0f, 0.01f, 0f)),
        (Chest, Spine, new Vector3(0f, 0.028f, 0f)),
        (Head, Chest, new Vector3(0f, 0.026f, 0f)),
        (UpperArmL, Chest, new Vector3(-0.031f, 0.016f, 0f)),
        (LowerArmL, UpperArmL, new Vector3(0f, -0.024f, 0f)),
        (UpperArmR, Chest, new Vector3(0.031f, 0.016f, 0f)),
        (LowerArmR, UpperArmR, new Vector3(0f, -0.024f, 0f)),
        (UpperLegL, Hips, new Vector3(-0.015f, -0.004f, 0f)),
        (LowerLegL, UpperLegL, new Vector3(0f, -0.021f, 0f)),
        (UpperLegR, Hips, new Vector3(0.015f, -0.004f, 0f)),
        (LowerLegR, UpperLegR, new Vector3(0f, -0.021f, 0f)),
    ];

    /// <summary>Builds the bones under <paramref name="parent"/> and returns them by name.</summary>
    public static Dictionary<string, Transform> Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (name, parentName, local) in Bones)
        {
            var bone = new SceneObject(name, parentName is null ? parent : bones[parentName]).Transform;
            bone.LocalPosition = local;
            bones[name] = bone;
        }
        return bones;
    }

    /// <summary>Where a bone's joint sits in the figure's space at rest.</summary>
    public static Vector3 RestPosition(string bone)
    {
        var p = Vector3.Zero;
        for (string? b = bone; b is not null;)
        {
            var entry = Array.Find(Bones, e => e.Name == b);
            if (entry.Name is null) throw new ArgumentException($"The skeleton has no bone '{bone}'.", nameof(bone));
            p += entry.Local;
            b = entry.Parent;
        }
        return p;
    }
}
