namespace Corvel.Core;

/// <summary>The version check; no check takes place yet, so it passes straight on to the preload.</summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        GameEntry.Procedure.ChangeState(ProcedureState.Preload);
    }
}
