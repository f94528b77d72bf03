using System.Numerics;

namespace Corvel.Screens;

/// <summary>Turns its object about its own up axis, <see cref="Speed"/> degrees a second.</summary>
public sealed class ModeRotate : Behaviour
{
    public float Speed = 10f;

    protected override void Update()
    {
        float radians = Speed * Time.DeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    }
}
