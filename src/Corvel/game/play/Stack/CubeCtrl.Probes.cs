using System.Numerics;

namespace Corvel.Play;

// The ray probes of a stacked cube: ahead, to both sides and, for the bottom cube, downwards.
public sealed partial class CubeCtrl
{
    private enum ProbeDirection { Front, Right, Left, Down }

    // Keeps the look around a little wider than the longest ray (whose reach the query treats as inclusive).
    private const float ReachSlack = 0.001f;

    /// <summary>Casts every probe of this frame, in a fixed order; stops once the cube has left the stack.</summary>
    private void CollideWallCude()
    {
        var p = Transform.Position;
        float r = _fCheckRadius;
        float c = r - CornerInset;
        var forward = Transform.Forward;
        var right = Transform.Right;
        var down = -Transform.Up;

        float front = r + r / 3f;
        float side = r - SideShortening;
        // A ray that hits nothing changes nothing: where nothing on the probed layers comes within reach of
        // the front and side rays (most of a tall stack), they are not cast at all.
        var around = new Vector3(c + front + ReachSlack);
        if (Player.Column.AnyProbeTargetNear(p - around, p + around, around.X)
            && !ProbeAhead(p, c, forward, right, front, side))
            return;

        if (!_IsBottom) return;
        float reach = side + 4f * W;
        if (!Probe(p, down, reach, ProbeDirection.Down)) return;
        if (!Probe(new Vector3(p.X - c, p.Y, p.Z - c), down, reach, ProbeDirection.Down)) return;
        if (!Probe(new Vector3(p.X + c, p.Y, p.Z - c), down, reach, ProbeDirection.Down)) return;
        if (!Probe(new Vector3(p.X - c, p.Y, p.Z + c), down, reach, ProbeDirection.Down)) return;
        Probe(new Vector3(p.X + c, p.Y, p.Z + c), down, reach, ProbeDirection.Down);
    }

    /// <summary>The front rays, then the right and the left ones; false once the cube has left the stack.</summary>
    private bool ProbeAhead(Vector3 p, float c, Vector3 forward, Vector3 right, float front, float side)
    {
        if (!Probe(p, forward, front, ProbeDirection.Front)) return false;
        if (!Probe(new Vector3(p.X - c, p.Y - c, p.Z), forward, front, ProbeDirection.Front)) return false;
        if (!Probe(new Vector3(p.X - c, p.Y + c, p.Z), forward, front, ProbeDirection.Front)) return false;
        if (!Probe(new Vector3(p.X + c, p.Y - c, p.Z), forward, front, ProbeDirection.Front)) return false;
        if (!Probe(new Vector3(p.X + c, p.Y + c, p.Z), forward, front, ProbeDirection.Front)) return false;

        for (int s = 0; s < 2; s++)
        {
            var direction = s == 0 ? right : -right;
            var kind = s == 0 ? ProbeDirection.Right : ProbeDirection.Left;
            if (!Probe(p, direction, side, kind)) return false;
            if (!Probe(new Vector3(p.X, p.Y - c, p.Z - c), direction, side, kind)) return false;
            if (!Probe(new Vector3(p.X, p.Y + c, p.Z - c), direction, side, kind)) return false;
            if (!Probe(new Vector3(p.X, p.Y - c, p.Z + c), direction, side, kind)) return false;
            if (!Probe(new Vector3(p.X, p.Y + c, p.Z + c), direction, side, kind)) return false;
        }
        return true;
    }

    /// <summary>One probe; false once the cube is no longer stacked (a lost cube probes no further).</summary>
    private bool Probe(Vector3 pos, Vector3 direction, float length, ProbeDirection kind)
    {
        EachRaycastHit(pos, direction, length, kind);
        return _eCubeType == CubeType.Eat;
    }

    /// <summary>Casts one ray and applies what it meets to the stack.</summary>
    public void EachRaycastHit(Vector3 pos, Vector3 direction, float fCheckRadius)
    {
        var kind = direction == -Transform.Up ? ProbeDirection.Down
            : direction == Transform.Right ? ProbeDirection.Right
            : direction == -Transform.Right ? ProbeDirection.Left
            : ProbeDirection.Front;
        EachRaycastHit(pos, direction, fCheckRadius, kind);
    }

    private void EachRaycastHit(Vector3 pos, Vector3 direction, float length, ProbeDirection kind)
    {
        var world = PhysicsWorld.Current;
        if (!world.Raycast(pos, direction, out var hit, length, ProbeMask, QueryTriggerInteraction.Collide)) return;

        if (kind == ProbeDirection.Down)
        {
            hit = GroundUnder(world, direction, length, hit);
            SenseGround(hit);
            return;
        }

        var obj = hit.SceneObject;
        bool obstacle = obj.Layer == GameLayers.WallCube
            || (obj.Layer == GameLayers.Ground && (obj.Tag == GameTags.Floor || obj.Tag == GameTags.Grade));
        if (obstacle)
        {
            _GroundCtrl = obj.GetComponent<GroundCtrl>();
            var player = Player;
            player.IsKinematic(true, _GroundCtrl is not null);
            if (_GroundCtrl is { } step)
            {
                GameLogic.Instance.MulCrystal = step.Multiplier;
                player.RiseCamera(step.Multiplier);
                player.RemoveCuble(this, false, -1, CubeLoss.Step);
            }
            else if (obj.Layer != GameLayers.WallCube && MathF.Abs(obj.Transform.Position.Y - Transform.Position.Y) < W * 0.5f)
            {
                // Wall blocks take cubes through their trigger; a floor knocks off the cube at its height.
                player.RemoveCuble(this, false, -1);
            }
            _GroundCtrl = null;
        }
        else if (obj.Layer == GameLayers.Bridge && kind is ProbeDirection.Right or ProbeDirection.Left)
        {
            Player.RemoveCuble(this, false, -1);
        }
    }

    /// <summary>
    /// What the bottom cube stands on: along the same ray from its centre, the first hit that is not a
    /// puddle, replaced by a finish line if there is one; a ray that meets only puddles keeps its own hit.
    /// </summary>
    private RaycastHit GroundUnder(PhysicsWorld world, Vector3 direction, float length, RaycastHit single)
    {
        world.RaycastAll(Transform.Position, direction, s_Hits, length, ProbeMask, QueryTriggerInteraction.Collide);
        var result = single;
        bool found = false;
        foreach (var h in s_Hits)
        {
            if (h.SceneObject.Layer == GameLayers.Puddle) continue;
            result = h;
            found = true;
            break;
        }
        if (found)
        {
            foreach (var h in s_Hits)
            {
                if (h.SceneObject.Layer == GameLayers.Ground && h.SceneObject.Tag == GameTags.FinishingLine)
                {
                    result = h;
                    break;
                }
            }
        }
        s_Hits.Clear();
        return result;
    }

    private void SenseGround(RaycastHit hit)
    {
        var player = Player;
        player._IsCurve = false;
        var obj = hit.SceneObject;
        if (obj.Layer == GameLayers.Ground) CheckGround(obj);
        if (obj.Layer == GameLayers.Puddle && hit.Distance <= PuddleReach) player.BeginPuddle();
        else player.EndPuddle();
    }

    public void CheckGround(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Tag == GameTags.FinishingLine)
        {
            GameLogic.Instance.PassFinishLine(obj);
        }
        else if (obj.Tag == GameTags.Curve)
        {
            var player = Player;
            player._IsCurve = true;
            float yaw = obj.Transform.LocalEulerAngles.Y % 360f;
            if (yaw < 0f) yaw += 360f;
            player._MoveDirection = yaw >= 180f ? MoveDirection.ZAxle : MoveDirection.XAxle;
        }
    }
}
