using Corvel.Resource;

namespace Corvel.Core;

/// <summary>
/// The version check: compares the bundle set with the download service's and downloads what is missing or
/// changed, then passes on to the preload. Without the service it passes on at once (offline). With the
/// check switched off in the settings it passes straight on.
/// </summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    // Real time a headless frame gives the network while the check waits: its frames are not real time.
    private const int HeadlessWaitMs = 20;
    private bool m_Done;

    public override void OnEnter()
    {
        base.OnEnter();
        if (!GameEntry.ParamsSettings.Http.CheckVersionAtStart)
        {
            GameEntry.Procedure.ChangeState(ProcedureState.Preload);
            return;
        }
        m_Done = false;
        GameEntry.Download.VersionCheck.Start(_ => m_Done = true);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Done)
        {
            GameEntry.Procedure.ChangeState(ProcedureState.Preload);
            return;
        }
        var check = GameEntry.Download.VersionCheck;
        if (Platform.SceneGraph.Engine.IsRunning && Platform.SceneGraph.Engine.Current.Clock.IsManual && check.IsWaiting)
            SpinWait.SpinUntil(() => !check.IsWaiting || GameEntry.Download.AnyRequestEnded || GameEntry.Http.AnyRequestEnded, HeadlessWaitMs);
    }
}
