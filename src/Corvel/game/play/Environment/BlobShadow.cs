using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// A soft round shadow on the ground under a map cube. It stays while the cube lies where the map put it and
/// goes for good once the cube moves (collected, pulled by a magnet or knocked away), because the stack
/// under the runner casts its own.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Dark, soft, drawn over the ground without hiding anything.</summary>
    public static readonly Material ShadowMaterial = new("Shadow", new Color(0.05f, 0.05f, 0.1f, 0.42f)) { Unlit = true, Transparent = true };

    // Just above the surface it lies on, so the surface never hides it.
    public const float Lift = 0.006f;

    private Vector3 m_Rest;

    /// <summary>A shadow <paramref name="diameter"/> wide on the surface <paramref name="below"/> under the centre of <paramref name="owner"/>.</summary>
    public static SceneObject Add(Transform owner, float below, float diameter)
    {
        var obj = new SceneObject("Shadow", owner);
        obj.Transform.LocalPosition = new Vector3(0f, -below + Lift, 0f);
        obj.Transform.LocalScale = new Vector3(diameter, 1f, diameter);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = SceneryMeshes.Shadow;
        renderer.Material = ShadowMaterial;
        obj.AddComponent<BlobShadow>();
        return obj;
    }

    protected override void Start() => m_Rest = Transform.Parent?.Position ?? Transform.Position;

    protected override void LateUpdate()
    {
        var owner = Transform.Parent;
        if (owner is null || Vector3.DistanceSquared(owner.Position, m_Rest) > 1e-8f) SceneObject.SetActive(false);
    }
}
