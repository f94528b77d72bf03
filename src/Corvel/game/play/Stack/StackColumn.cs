using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The runner's column of stacked cubes, carried rather than simulated. Stacked cubes are kinematic bodies on
/// a layer the physics step leaves out; each step the column places them by its own rule (cube i rests W above
/// cube i − 1, the bottom cube W/2 above the ground found by one downward ray), and a cube above a gap falls
/// into it along the column, under gravity. Once a step one query over the whole column finds what its cubes
/// touch and enter, and tells both sides as the physics does for its own contacts. A frozen column (after a
/// wall, in a puddle, for the sprint) is not placed: its cubes hang where they are, carried by the runner.
/// </summary>
public sealed class StackColumn
{
    // What a falling column lands on: the track, its raised floors and steps, and puddles (solid, level with the road).
    private const int GroundMask = (1 << GameLayers.Ground) | (1 << GameLayers.Puddle);
    private const int TouchMask = ~(1 << GameLayers.StackCube);
    private const int ProbeMask = (1 << GameLayers.WallCube) | (1 << GameLayers.Bridge) | (1 << GameLayers.Puddle) | (1 << GameLayers.Ground);
    private const float GroundSearch = 100f;
    // A cube this close to its resting height is left alone: moving it by code would make the physics teleport it.
    private const float Settled = 1e-4f;
    // How far beyond the column's probe reach the frame's probe targets are looked for: the runner moves during
    // the frame, after some cubes have already probed.
    private const float ProbeSlack = 0.25f;

    private readonly PlayerCtrl m_Player;
    private readonly List<Collider> m_Found = new();
    private readonly List<(CubeCtrl Cube, Collider Other)> m_Entered = new();
    private HashSet<(CubeCtrl, Collider)> m_Touching = new();
    private HashSet<(CubeCtrl, Collider)> m_TouchingNext = new();
    private readonly List<Bounds> m_ProbeTargets = new();
    private int m_ProbeFrame = -1;
    private float m_ProbeReach;

    public StackColumn(PlayerCtrl player) => m_Player = player;

    /// <summary>A frozen column is not placed: its cubes hang where they are.</summary>
    public bool Frozen { get; set; }

    private List<CubeCtrl> Cubes => m_Player._ListEatCubes;

    private static float W => SceneCtrl.Instance?._FoodCubeWidth ?? 0.2f;

    /// <summary>Leaves the stacked cubes' layer out of the physics step: the column finds their contacts itself.</summary>
    public static void IsolateLayer(PhysicsWorld world) => world.CollisionMatrix.IsolateLayer(GameLayers.StackCube);

    /// <summary>One physics step of the column: every cube rests on the one below, the bottom one on the ground, or falls towards it.</summary>
    public void Place(float dt)
    {
        var cubes = Cubes;
        if (Frozen || cubes.Count == 0 || m_Player._Cubes is not { } parent) return;
        var world = PhysicsWorld.Current;
        var column = parent.Transform;
        float w = W;
        float gravity = MathF.Max(0f, -Vector3.Dot(world.Gravity, column.Up));

        float rest = float.NegativeInfinity;
        if (world.Raycast(cubes[0].Transform.Position, -column.Up, out var ground, GroundSearch, GroundMask, QueryTriggerInteraction.Ignore))
            rest = column.InverseTransformPoint(ground.Point).Y + w * 0.5f;

        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            var t = cube.Transform;
            var local = t.LocalPosition;
            float y = local.Y;
            if (y > rest + Settled)
            {
                cube.m_FallSpeed += gravity * dt;
                y = MathF.Max(rest, y - cube.m_FallSpeed * dt);
                if (y == rest) cube.m_FallSpeed = 0f;
            }
            else
            {
                // On the cube below (or the ground), or pushed up onto it.
                cube.m_FallSpeed = 0f;
                if (y < rest - Settled) y = rest;
            }
            if (y != local.Y || local.X != 0f || local.Z != 0f) t.LocalPosition = new Vector3(0f, y, 0f);
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            rest = y + w;
        }
    }

    /// <summary>The velocity a cube has as part of the column: the runner's run plus its own fall.</summary>
    public Vector3 VelocityOf(CubeCtrl cube)
    {
        ArgumentNullException.ThrowIfNull(cube);
        var runner = m_Player.Transform;
        var run = GameLogic.Instance._GameState == GameState.InTheGame ? runner.Forward * m_Player._Speed : Vector3.Zero;
        return run - runner.Up * cube.m_FallSpeed;
    }

    /// <summary>
    /// Once a step: what the stacked cubes touch and enter, found with one query over the whole column and
    /// confirmed against the transforms (objects moved by code since the last step, such as cubes pulled by a
    /// magnet, are where their transforms are, not yet where the step left their bodies); pairs that did not
    /// touch at the previous step are told, solid contacts first, then triggers.
    /// </summary>
    public void FindContacts()
    {
        m_TouchingNext.Clear();
        m_Entered.Clear();
        var cubes = Cubes;
        if (cubes.Count > 0 && m_Player._Cubes is { } parent && ColumnBox(parent.Transform, 0f, out var center, out var half))
        {
            var world = PhysicsWorld.Current;
            world.OverlapBox(center, half, parent.Transform.Rotation, m_Found, TouchMask, QueryTriggerInteraction.Collide);
            var cubeHalf = new Vector3(W * 0.5f);
            foreach (var other in m_Found)
            {
                var bounds = other.Bounds;
                foreach (var cube in cubes)
                {
                    var t = cube.Transform;
                    float y = t.Position.Y;
                    if (y + cubeHalf.Y < bounds.Min.Y || y - cubeHalf.Y > bounds.Max.Y) continue;
                    if (!other.OverlapsBox(t.Position, cubeHalf, t.Rotation)) continue;
                    var pair = (cube, other);
                    if (m_TouchingNext.Add(pair) && !m_Touching.Contains(pair)) m_Entered.Add(pair);
                }
            }
            m_Found.Clear();
        }
        (m_Touching, m_TouchingNext) = (m_TouchingNext, m_Touching);
        if (m_Entered.Count > 0) Deliver();
    }

    private void Deliver()
    {
        var world = PhysicsWorld.Current;
        foreach (var (cube, other) in m_Entered)
        {
            if (other.IsTrigger || cube.m_Collider is not { } own || !other.IsAlive) continue;
            var otherVelocity = other.AttachedRigidbody?.Velocity ?? Vector3.Zero;
            world.SendCollisionEnter(own, other, otherVelocity - VelocityOf(cube));
        }
        foreach (var (cube, other) in m_Entered)
        {
            if (!other.IsTrigger || cube.m_Collider is not { } own || !other.IsAlive) continue;
            world.SendTriggerEnter(own, other);
        }
        m_Entered.Clear();
    }

    /// <summary>
    /// Whether something the probes look for comes within the box (from <paramref name="min"/> to
    /// <paramref name="max"/>, inside the column's probe reach). Looked up once a frame for the whole column.
    /// </summary>
    public bool AnyProbeTargetNear(Vector3 min, Vector3 max, float reach)
    {
        if (m_ProbeFrame != Time.FrameCount || reach > m_ProbeReach) FindProbeTargets(reach);
        var box = new Bounds((min + max) * 0.5f, max - min);
        foreach (var target in m_ProbeTargets)
            if (target.Intersects(box)) return true;
        return false;
    }

    private void FindProbeTargets(float reach)
    {
        m_ProbeFrame = Time.FrameCount;
        m_ProbeReach = reach;
        m_ProbeTargets.Clear();
        if (Cubes.Count == 0 || m_Player._Cubes is not { } parent) return;
        var column = parent.Transform;
        if (!ColumnBox(column, reach + ProbeSlack, out var center, out var half)) return;
        PhysicsWorld.Current.OverlapBox(center, half, column.Rotation, m_Found, ProbeMask, QueryTriggerInteraction.Collide);
        foreach (var target in m_Found) m_ProbeTargets.Add(target.Bounds);
        m_Found.Clear();
    }

    /// <summary>The box around every stacked cube, in the column's frame, grown by <paramref name="grow"/> on every side.</summary>
    private bool ColumnBox(Transform column, float grow, out Vector3 center, out Vector3 half)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity, side = 0f;
        foreach (var cube in Cubes)
        {
            var local = cube.Transform.LocalPosition;
            low = MathF.Min(low, local.Y);
            high = MathF.Max(high, local.Y);
            side = MathF.Max(side, MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)));
        }
        float h = W * 0.5f;
        center = column.TransformPoint(new Vector3(0f, (low + high) * 0.5f, 0f));
        half = new Vector3(side + h + grow, (high - low) * 0.5f + h + grow, side + h + grow);
        return float.IsFinite(low);
    }

    /// <summary>Forgets what the column touched (a new run starts with nothing touching).</summary>
    public void Clear()
    {
        m_Touching.Clear();
        m_TouchingNext.Clear();
        m_Entered.Clear();
        m_ProbeTargets.Clear();
        m_ProbeFrame = -1;
        Frozen = false;
    }
}
