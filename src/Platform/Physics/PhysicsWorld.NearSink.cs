using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Takes the tree's candidates of a box query and notes whether one passes the query's filter.</summary>
    private struct NearSink(PhysicsWorld world) : ISink<IDynamicTreeProxy>
    {
        public bool Found;

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (!Found && proxy is ColliderShape shape && world.Accepts(shape.Collider)) Found = true;
        }
    }
}
