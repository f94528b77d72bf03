namespace Corvel.Core;

/// <summary>The first procedure; passes straight on to the version check.</summary>
public sealed class ProcedureLaunch : ProcedureBase
{
    public override void OnEnter()
    {
        base.OnEnter();
        GameEntry.Procedure.ChangeState(ProcedureState.CheckVersion);
    }
}
