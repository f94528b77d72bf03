namespace Corvel.Core;

/// <summary>Owns the machine of the four start-up procedures: launch, version check, preload and game level.</summary>
public sealed class ProcedureManager : ManagerBase
{
    private Fsm<ProcedureManager> m_CurrFsm = null!;

    public ProcedureState CurrProcedureState => (ProcedureState)m_CurrFsm.CurrStateType;

    public FsmState<ProcedureManager>? CurrProcedure => m_CurrFsm.CurrState;

    /// <summary>Builds the machine; it has no state until the entry changes to Launch.</summary>
    public override void Init()
    {
        var states = new FsmState<ProcedureManager>[4];
        states[(int)ProcedureState.Launch] = new ProcedureLaunch();
        states[(int)ProcedureState.CheckVersion] = new ProcedureCheckVersion();
        states[(int)ProcedureState.Preload] = new ProcedurePreload();
        states[(int)ProcedureState.GameLevel] = new ProcedureGameLevel();
        m_CurrFsm = GameEntry.Fsm.Create(this, states);
    }

    public T GetProcedure<T>(ProcedureState state) where T : ProcedureBase => (T)m_CurrFsm.GetState((sbyte)state)!;

    public void ChangeState(ProcedureState state) => m_CurrFsm.ChangeState((sbyte)state);

    public void OnUpdate() => m_CurrFsm.OnUpdate();

    /// <summary>The FSM manager shuts the machine down; nothing is left to do here.</summary>
    public override void Dispose() { }
}
