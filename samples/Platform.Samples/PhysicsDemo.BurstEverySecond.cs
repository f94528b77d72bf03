/*
 * Plays its object's particle system, if it has one, at most once a second, measured in game time.
 */
namespace Platform.Samples;

public static partial class PhysicsDemo
{
    private sealed class BurstEverySecond : Behaviour
    {
        private float m_Next;

        protected override void Update()
        {
            if (Time.TimeSinceStart < m_Next) return;
            m_Next = Time.TimeSinceStart + 1f;
            GetComponent<ParticleSystem>()?.Play();
        }
    }
}
