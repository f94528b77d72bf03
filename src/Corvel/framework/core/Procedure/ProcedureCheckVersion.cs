using Corvel.Resource;

namespace Corvel.Core;

/// <summary>
/// The version check: compares the bundle set with the download service's and downloads what is missing or
/// changed, then passes on to the preload. Without the service it passes on at once (offline). With the
/// check switched off in the settings it passes straight on.
/// </summary>
public sealed class ProcedureCheckVersion : ProcedureBase
{
    private bool m_Done;

    /// <summary>Called once the bundle set is settled (checked, offline or not checked), before the preload: the game takes its content pack here.</summary>
    public static Action? Checked { get; set; }

    public override void OnEnter()
    {
        base.OnEnter();
        if (!GameEntry.ParamsSettings.Http.CheckVersionAtStart)
        {
            // What earlier runs downloaded is still usable without asking the service.
            GameEntry.Resource.ResourceManager.LoadLocalVersion();
            var resource = GameEntry.Resource.ResourceManager;
            if (resource.CDNVersion is null && resource.CDNRecords.Count == 0)
                resource.SetCDNVersion(null, resource.LocalAssetsVersionDic.Values.ToList());
            Checked?.Invoke();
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
            Checked?.Invoke();
            GameEntry.Procedure.ChangeState(ProcedureState.Preload);
            return;
        }
        var check = GameEntry.Download.VersionCheck;
        if (check.IsWaiting)
            HeadlessPacing.WaitFor(() => !check.IsWaiting || GameEntry.Download.AnyRequestEnded || GameEntry.Http.AnyRequestEnded);
    }
}
