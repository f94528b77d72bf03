using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>The simulation's box for one collider: the tree hands it back from queries, so it carries its collider.</summary>
internal sealed class ColliderShape : BoxShape
{
    public ColliderShape(Collider collider, JVector size) : base(size) => Collider = collider;

    public Collider Collider { get; }
}
