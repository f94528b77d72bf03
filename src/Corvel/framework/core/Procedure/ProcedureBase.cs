namespace Corvel.Core;

/// <summary>A start-up procedure: a state of the procedure machine that logs its entering and leaving.</summary>
public abstract class ProcedureBase : FsmState<ProcedureManager>
{
    public override void OnEnter()
    {
        base.OnEnter();
        GameEntry.Log(LogCategory.Procedure, CurrFsm.CurrState?.GetType().Name + "==>> OnEnter()");
    }

    public override void OnUpdate() => base.OnUpdate();

    public override void OnLeave()
    {
        base.OnLeave();
        GameEntry.Log(LogCategory.Procedure, CurrFsm.CurrState?.GetType().Name + "==>> OnLeave()");
    }

    public override void OnDestroy() => base.OnDestroy();
}
