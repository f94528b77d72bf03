using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Platform.Physics;

/// <summary>
/// The physics of one engine, stepped with its fixed steps: bodies and static geometry over a Jitter2 world,
/// ray and sphere queries, and the collision-enter and trigger-enter notifications, delivered on the main
/// thread after each step. Made on first use for each engine and disposed of with it, so no state passes
/// from one engine to the next. Solving is deterministic: the same scene stepped the same way ends in the
/// same poses.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly Engine m_Engine;
    private readonly World m_World;
    private readonly List<PhysicsBody> m_Statics = new();
    private readonly List<PhysicsBody> m_Moving = new();
    private readonly List<PhysicsBody> m_Dirty = new();
    private readonly Stopwatch m_StepWatch = new();
    private int m_NextBodyId;
    private bool m_StaticsNeedSync;
    private bool m_Disposed;

    private PhysicsWorld(Engine engine)
    {
        m_Engine = engine;
        m_World = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Eight substeps of the 0.02 s step keep a column of twenty 0.2 cubes standing while carried; with four it sways by 4 cm.
            SubstepCount = 8,
            // With that many substeps four solver and two relaxation passes hold the column as well as the
            // default six and four, for about two thirds of the cost.
            SolverIterations = (4, 2),
            Gravity = new Vector3(0f, -9.81f, 0f),
        };
        m_World.BroadPhaseFilter = new LayerFilter(this);
        InitQueries();
    }

    /// <summary>The physics of <paramref name="engine"/>, made and registered for its fixed steps on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Systems.GetOrAdd(PlayerLoopPhase.FixedStep, static e => new PhysicsWorld(e));
    }

    /// <summary>The physics of the current engine.</summary>
    public static PhysicsWorld Current => Of(Engine.Current);

    /// <summary>The physics of <paramref name="engine"/> if it has any yet (the log viewer asks without making one).</summary>
    public static PhysicsWorld? Find(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Systems.Get<PhysicsWorld>();
    }

    public LayerCollisionMatrix CollisionMatrix { get; } = new();

    public Vector3 Gravity
    {
        get => m_World.Gravity;
        set => m_World.Gravity = value;
    }

    /// <summary>Substeps of each fixed step: more keep tall stacks stiffer (resting sink shrinks) at a linear cost.</summary>
    public int Substeps
    {
        get => m_World.SubstepCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            m_World.SubstepCount = value;
        }
    }

    /// <summary>Whether a step may use worker threads; results stay the same either way.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether queries that do not say otherwise report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Wall time of the last fixed step, including contact delivery.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Wall time of the last step's solver alone (the rest of <see cref="LastStepMilliseconds"/> is syncing and contacts).</summary>
    public double LastSolveMilliseconds { get; private set; }

    public int BodyCount => m_Statics.Count + m_Moving.Count;

    /// <summary>Regroups the query tree; worth calling once after building a large static level.</summary>
    public void Optimize()
    {
        Flush();
        m_World.DynamicTree.Optimize(100, 1f, false);
    }

    void IEngineSystem.Step(float deltaTime) => FixedStep(deltaTime);

    public void FixedStep(float deltaTime)
    {
        if (m_Disposed) return;
        m_StepWatch.Restart();
        Flush();
        SyncStatics();
        foreach (var body in m_Moving)
            if (body.ScaleChanged()) body.Build(m_World);
        foreach (var body in m_Moving)
            body.BeforeStep(deltaTime);
        long solveStart = Stopwatch.GetTimestamp();
        m_World.Step(deltaTime, MultiThreaded);
        LastSolveMilliseconds = Stopwatch.GetElapsedTime(solveStart).TotalMilliseconds;
        foreach (var body in m_Moving)
            body.AfterStep();
        m_StaticsNeedSync = true;
        DeliverContacts();
        Flush();
        LastStepMilliseconds = m_StepWatch.Elapsed.TotalMilliseconds;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var body in m_Statics) Detach(body);
        foreach (var body in m_Moving) Detach(body);
        m_Statics.Clear();
        m_Moving.Clear();
        m_Dirty.Clear();
        m_World.Dispose();
    }

    internal void Add(Collider collider)
    {
        if (m_Disposed || collider.m_Body is not null) return;
        var rigidbody = collider.GetComponent<Rigidbody>();
        if (rigidbody?.m_Body is { } owned)
        {
            if (owned.Collider is null)
            {
                owned.Collider = collider;
                collider.m_Body = owned;
                owned.Build(m_World);
            }
            else
            {
                ConsoleLog.LogWarning($"'{collider.Name}' has more than one collider on its body; only the first is simulated.");
            }
            return;
        }
        var body = new PhysicsBody(this, collider.SceneObject, ++m_NextBodyId, collider, null);
        collider.m_Body = body;
        m_Statics.Add(body);
        body.Build(m_World);
    }

    internal void Add(Rigidbody rigidbody)
    {
        if (m_Disposed || rigidbody.m_Body is not null) return;
        var body = new PhysicsBody(this, rigidbody.SceneObject, ++m_NextBodyId, null, rigidbody);
        rigidbody.m_Body = body;
        foreach (var collider in rigidbody.GetComponents<Collider>())
        {
            if (collider.m_Body is not { IsStatic: true } standalone) continue;
            RemoveStatic(standalone);
            collider.m_Body = body;
            body.Collider = collider;
            break;
        }
        m_Moving.Add(body);
        body.Build(m_World);
    }

    internal void Remove(Collider collider)
    {
        var body = collider.m_Body;
        collider.m_Body = null;
        if (m_Disposed || body is null || body.Collider != collider) return;
        if (body.IsStatic)
        {
            RemoveStatic(body);
            return;
        }
        body.Collider = null;
        MarkDirty(body);
    }

    internal void Remove(Rigidbody rigidbody)
    {
        var body = rigidbody.m_Body;
        rigidbody.m_Body = null;
        if (m_Disposed || body is null) return;
        m_Moving.Remove(body);
        m_Dirty.Remove(body);
        body.Destroy(m_World);
        if (body.Collider is { } collider)
        {
            // The collider stays behind as static geometry.
            collider.m_Body = null;
            if (collider.IsAlive && collider.m_IsLive)
                Add(collider);
        }
    }

    internal void MarkDirty(PhysicsBody body)
    {
        if (m_Disposed || body.Dirty) return;
        body.Dirty = true;
        m_Dirty.Add(body);
    }

    private void RemoveStatic(PhysicsBody body)
    {
        m_Statics.Remove(body);
        m_Dirty.Remove(body);
        body.Destroy(m_World);
    }

    private static void Detach(PhysicsBody body)
    {
        if (body.Collider is not null) body.Collider.m_Body = null;
        if (body.Rigidbody is not null) body.Rigidbody.m_Body = null;
    }

    /// <summary>Rebuilds the bodies whose components changed since the last look.</summary>
    private void Flush()
    {
        if (m_Dirty.Count == 0) return;
        foreach (var body in m_Dirty)
            if (body.Dirty) body.Build(m_World);
        m_Dirty.Clear();
    }

    private void SyncStatics()
    {
        foreach (var body in m_Statics)
        {
            if (body.ScaleChanged()) body.Build(m_World);
            else body.SyncStatic();
        }
        m_StaticsNeedSync = false;
    }

    /// <summary>Queries see the statics moved by code since the last step (looked at once per step, not per query).</summary>
    private void PrepareQuery()
    {
        if (m_Disposed) throw new ObjectDisposedException(nameof(PhysicsWorld), "The physics of a finished engine cannot be queried.");
        Flush();
        if (m_StaticsNeedSync) SyncStatics();
    }
}
