namespace Corvel.Play;

/// <summary>
/// Keeps the ground under the main camera, so it reaches the fog on every side however far a level runs;
/// only its place on the ground moves, its height stays.
/// </summary>
public sealed class GroundFollow : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var at = camera.Transform.Position;
        var t = Transform;
        var p = t.Position;
        if (p.X != at.X || p.Z != at.Z) t.Position = new System.Numerics.Vector3(at.X, p.Y, at.Z);
    }
}
