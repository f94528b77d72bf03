namespace Corvel.Core;

/// <summary>A state of a machine owned by a <typeparamref name="T"/>.</summary>
public abstract class FsmState<T> where T : class
{
    /// <summary>The machine that owns the state; set when the machine is built.</summary>
    public Fsm<T> CurrFsm = null!;

    public virtual void OnEnter() { }

    public virtual void OnUpdate() { }

    public virtual void OnLeave() { }

    public virtual void OnDestroy() { }
}
