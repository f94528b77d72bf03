/*
 * Keeps two blob shadows in step with the runner's stack. Awake creates both as inactive children
 * of this object, and each LateUpdate reads the player's cube list, switches the pair on or off
 * together and moves them to the first and last cube. Nothing is stored between frames except the
 * two transforms.
 */
using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The runner's soft shadows: one on the ground under the stack's bottom cube, one under the rider's feet on
/// the top cube; both go while the stack is empty.
/// </summary>
public sealed class StackShadow : Behaviour
{
    /// <summary>
    /// Both diameters count in cube widths: with a width of 0.2 the ground blob is scaled to 0.44
    /// and the rider's to 0.18.
    /// </summary>
    private const float GroundDiameter = 2.2f;
    private const float RiderDiameter = 0.9f;

    public PlayerCtrl? Player;
    private Transform? m_Ground;
    private Transform? m_Rider;

    protected override void Awake()
    {
        m_Ground = Blob("StackShadow");
        m_Rider = Blob("RiderShadow");
    }

    private Transform Blob(string name)
    {
        var obj = new SceneObject(name, Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = SceneryMeshes.Shadow;
        renderer.Material = BlobShadow.ShadowMaterial;
        obj.SetActive(false);
        return obj.Transform;
    }

    protected override void LateUpdate()
    {
        if (m_Ground is null || m_Rider is null) return;
        var cubes = Player?._ListEatCubes;
        // The list can still hold a destroyed cube, so both ends must be alive before their
        // transforms are read below.
        bool show = cubes is { Count: > 0 } && cubes[0] is { IsAlive: true } && cubes[^1] is { IsAlive: true };
        if (m_Ground.SceneObject.ActiveSelf != show) m_Ground.SceneObject.SetActive(show);
        if (m_Rider.SceneObject.ActiveSelf != show) m_Rider.SceneObject.SetActive(show);
        if (!show) return;
        float w = SceneCtrl.Instance?._FoodCubeWidth ?? 0.2f;
        var bottom = cubes![0].Transform;
        var top = cubes[^1].Transform;
        var up = bottom.Up;
        // Half a width down is the cube's underside; Lift raises the blob just above the ground so
        // that it is not hidden in it.
        m_Ground.SetPositionAndRotation(bottom.Position - up * (w * 0.5f - BlobShadow.Lift), bottom.Rotation);
        m_Ground.LocalScale = new Vector3(GroundDiameter * w, 1f, GroundDiameter * w);
        m_Rider.SetPositionAndRotation(top.Position + up * (w * 0.5f + BlobShadow.Lift), top.Rotation);
        m_Rider.LocalScale = new Vector3(RiderDiameter * w, 1f, RiderDiameter * w);
    }
}
