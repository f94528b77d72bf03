using System.Collections;
using Platform.Physics;

namespace Platform.SceneGraph;

/// <summary>
/// A component with an enabled flag and the engine's notifications. Override only the hooks you need:
/// the player loop calls <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="FixedUpdate"/>
/// only on types that override them.
/// <para>Order: <see cref="Awake"/> once when the object first becomes active in a scene (even if the
/// behaviour is disabled); <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever "enabled and active in
/// the hierarchy" changes; <see cref="Start"/> once, before the first Update, in the frame after the
/// behaviour was first enabled; <see cref="OnDestroy"/> once at destruction.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;
    internal bool m_IsLive;          // OnEnable has run and OnDisable has not since
    internal bool m_Started;
    internal bool m_StartQueued;
    internal int m_UpdateSlot = -1;
    internal int m_LateUpdateSlot = -1;
    internal int m_FixedUpdateSlot = -1;
    internal BehaviourHooks m_Hooks;

    protected Behaviour() => m_Hooks = BehaviourHooksCache.Of(GetType());

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
                return;
            m_Enabled = value;
            if (m_Alive && m_Awoken)
                Engine.Current.RefreshLive(this);
        }
    }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && IsAlive && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The window lost focus or was minimised (true), or came back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>A collider of this object started overlapping a trigger, or another collider entered this object's trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A solid collider of this object started touching another one (at least one of them moves under physics).</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a routine and runs it up to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"{this} cannot start a routine: its object is inactive or destroyed.");
        return Engine.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    internal override void CopyBaseState(Component original) => m_Enabled = ((Behaviour)original).m_Enabled;

    internal override void InvokeAwake()
    {
        base.InvokeAwake();
        Awake();
    }

    internal override void InvokeDestroy() => OnDestroy();

    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokePause(bool paused) => OnApplicationPause(paused);
    internal void InvokeQuit() => OnApplicationQuit();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);
}
