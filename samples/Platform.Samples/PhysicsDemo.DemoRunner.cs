/*
 * Moves its object along Z at a frame-rate independent speed.
 */
namespace Platform.Samples;

public static partial class PhysicsDemo
{
    private sealed class DemoRunner : Behaviour
    {
        protected override void Update() => Transform.Translate(0f, 0f, Speed * Time.DeltaTime);
    }
}
