using Jitter2.Collision;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            // Triggers never push: their overlaps are found by polling after the step.
            if (a.Collider.IsTrigger || b.Collider.IsTrigger) return false;
            return world.CollisionMatrix.Collides(a.Collider.SceneObject.Layer, b.Collider.SceneObject.Layer);
        }
    }
}
