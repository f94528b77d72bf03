namespace Corvel.Core;

/// <summary>A state machine as the FSM manager keeps it: an id, and the index of its current state (-1: none).</summary>
public abstract class FsmBase
{
    protected FsmBase(int fsmId) => FsmId = fsmId;

    public int FsmId { get; }
    /// <summary>Declared for inspection; nothing assigns it.</summary>
    public Type? Owner { get; protected set; }
    public sbyte CurrStateType { get; protected set; } = -1;

    public abstract void ShutDown();
}
