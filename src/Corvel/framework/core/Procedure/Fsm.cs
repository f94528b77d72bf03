namespace Corvel.Core;

/// <summary>A finite-state machine whose states are indexed by their position in the array it was built with.</summary>
public sealed class Fsm<T> : FsmBase where T : class
{
    private FsmState<T>? m_CurrState;
    private readonly Dictionary<sbyte, FsmState<T>> m_StateDic = new();
    private readonly Dictionary<string, VariableBase> m_ParamDic = new();

    /// <summary>The owner is passed but not kept.</summary>
    public Fsm(int fsmId, T owner, FsmState<T>[] states) : base(fsmId)
    {
        _ = owner;
        for (var i = 0; i < states.Length; i++)
        {
            states[i].CurrFsm = this;
            m_StateDic[(sbyte)i] = states[i];
        }
        CurrStateType = -1;
    }

    public FsmState<T>? CurrState => m_CurrState;

    public FsmState<T>? GetState(sbyte stateType) => m_StateDic.GetValueOrDefault(stateType);

    /// <summary>
    /// Leaves the current state and enters the new one. Changing to the current state does nothing. A state
    /// may change state inside its OnEnter: the nested change runs before the outer call returns.
    /// </summary>
    public void ChangeState(sbyte newState)
    {
        if (newState == CurrStateType) return;
        m_CurrState?.OnLeave();
        CurrStateType = newState;
        // An index without a state is a programming error; it fails after the old state has been left.
        m_CurrState = m_StateDic.TryGetValue(newState, out var state)
            ? state
            : throw new ArgumentOutOfRangeException(nameof(newState), newState, "The machine has no state of that index.");
        m_CurrState.OnEnter();
    }

    public void OnUpdate() => m_CurrState?.OnUpdate();

    /// <summary>Leaves the current state, destroys every state in index order and empties the maps; the current state stays recorded.</summary>
    public override void ShutDown()
    {
        m_CurrState?.OnLeave();
        foreach (var (_, state) in m_StateDic.OrderBy(p => p.Key)) state.OnDestroy();
        m_StateDic.Clear();
        m_ParamDic.Clear();
    }
}
