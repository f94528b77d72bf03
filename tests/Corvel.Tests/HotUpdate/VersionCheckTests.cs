/*
 * Follows the version check that runs while the game starts, from a prepared disk and server to
 * the moment the procedure moves on. What has to be there at start-up, such as local bundles, the
 * local version file, the published set or a fault, is put in place by the rig's beforeStart
 * callback. The tests then step until the check's procedure is left and read the state, the list
 * of downloads, the files and the server's requests. Some start the same check object again to see
 * what a second run costs. A service that is missing, silent or damaged has to end as offline,
 * with the start going on.
 */
using Corvel.Core;
using Corvel.Resource;
using Corvel.UI;

namespace Corvel.Tests.HotUpdate;

/// <summary>The start-up version check against the loopback content server, and without one.</summary>
public sealed class VersionCheckTests
{
    private const int FrameBound = 2000;

    private static void StepToPreload(DownloadRig rig)
    {
        int frames = 0;
        // The condition also turns true once the bound is passed, so the loop ends at count 2001
        // and the next assert can tell a stuck check from one that moved on.
        Assert.True(rig.StepUntil(() => ++frames > FrameBound || GameEntry.Procedure.CurrProcedureState != ProcedureState.CheckVersion));
        Assert.True(frames <= FrameBound, "the check did not pass on within the frame bound");
    }

    [Fact]
    public void Missing_and_changed_bundles_are_downloaded_with_the_forms_progress_then_the_preload_starts()
    {
        var kept = DownloadRig.Bytes(5000, 1);
        var changed = DownloadRig.Bytes(6000, 2);
        var fresh = DownloadRig.Bytes(7000, 3);
        var events = new List<ushort>();
        using var rig = new DownloadRig(versionCheck: true, beforeStart: r =>
        {
            // An earlier run left one bundle of the service's version and one of an older version.
            var keptRecord = DownloadRig.Record("download/kept.assetbundle", kept);
            // The record describes the old bytes that are really on disk. The bundle is thus
            // intact but differs from the service's record, and that difference has to trigger the
            // download.
            var oldRecord = DownloadRig.Record("download/changed.assetbundle", [9, 9]);
            Directory.CreateDirectory(Path.Combine(r.DataDirectory, "download"));
            File.WriteAllBytes(r.LocalFile("download/kept.assetbundle"), kept);
            File.WriteAllBytes(r.LocalFile("download/changed.assetbundle"), [9, 9]);
            File.WriteAllText(Path.Combine(r.DataDirectory, LocalAssetsManager.VersionFileName),
                VersionFile.WriteLocal([KeyValuePair.Create(keptRecord.AssetBundleName, keptRecord), KeyValuePair.Create(oldRecord.AssetBundleName, oldRecord)]));
            r.PublishSet("1.0.7", ("download/kept.assetbundle", kept), ("download/changed.assetbundle", changed), ("download/fresh.assetbundle", fresh));
        });
        Assert.Equal(ProcedureState.CheckVersion, GameEntry.Procedure.CurrProcedureState);
        foreach (var key in new[] { UICheckVersionForm.DownloadBegin, UICheckVersionForm.DownloadProgress, UICheckVersionForm.DownloadComplete })
            GameEntry.Event.CommonEvent.AddEventListener(key, _ => { if (events.Count == 0 || events[^1] != key) events.Add(key); });

        StepToPreload(rig);

        var check = GameEntry.Download.VersionCheck;
        Assert.Equal(VersionCheckState.Done, check.State);
        // The kept bundle is missing here because its local record and the service's agree.
        Assert.Equal(["download/changed.assetbundle", "download/fresh.assetbundle"], check.Downloads);
        // The download may have begun in the first frame, before the test could listen; its end is in view.
        Assert.Equal([UICheckVersionForm.DownloadProgress, UICheckVersionForm.DownloadComplete], events.Where(e => e != UICheckVersionForm.DownloadBegin).TakeLast(2));
        Assert.Equal("1.0.7", GameEntry.Resource.ResourceManager.CDNVersion);
        Assert.Equal(changed, File.ReadAllBytes(rig.LocalFile("download/changed.assetbundle")));
        Assert.Equal(fresh, File.ReadAllBytes(rig.LocalFile("download/fresh.assetbundle")));
        var local = GameEntry.Resource.ResourceManager.LocalAssetsManager.ReadVersionFile();
        // The local version file has to list the kept bundle as well as the two new ones; a file
        // written from the downloads alone would lose it.
        Assert.Equal(["download/kept.assetbundle", "download/changed.assetbundle", "download/fresh.assetbundle"], local.Keys);
        Assert.All(GameEntry.Resource.ResourceManager.CDNRecords,
            r => Assert.Equal(BundleState.Downloaded, GameEntry.Resource.ResourceManager.GetBundleState(r.AssetBundleName)));

        // Checked again, the set is complete: nothing is fetched but the version file.
        int requests = rig.Server!.Requests.Count;
        bool again = false;
        check.Start(_ => again = true);
        Assert.True(rig.StepUntil(() => again));
        Assert.Empty(check.Downloads);
        Assert.Equal(requests + 1, rig.Server.Requests.Count);
        // The unchanged version file was asked for by the tag it came with and cost a 304.
        var last = rig.Server.Requests[^1];
        Assert.Equal(304, last.Status);
        Assert.NotNull(last.IfNoneMatch);
        Assert.Equal("1.0.7", GameEntry.Resource.ResourceManager.CDNVersion);
        // A 304 carries no body, so the version and its three records have to come from what was
        // kept from the first answer.
        Assert.Equal(3, GameEntry.Resource.ResourceManager.CDNRecords.Count);
    }

    [Fact]
    public void A_changed_service_file_is_fetched_whole_and_a_damaged_cache_asks_without_a_tag()
    {
        using var rig = new DownloadRig(versionCheck: true, beforeStart: r => r.PublishSet("1", ("download/a.assetbundle", DownloadRig.Bytes(3000, 1))));
        StepToPreload(rig);
        Assert.Equal(VersionCheckState.Done, GameEntry.Download.VersionCheck.State);
        var cache = Path.Combine(rig.DataDirectory, ServiceVersionCache.FileName);
        Assert.True(File.Exists(cache));

        // Version 2 repeats the first bundle byte for byte and adds another, so the new one is the
        // whole download.
        rig.PublishSet("2", ("download/a.assetbundle", DownloadRig.Bytes(3000, 1)), ("download/b.assetbundle", DownloadRig.Bytes(4000, 2)));
        // A file written again gets a new tag even within the same tick of the clock: its length differs here.
        Assert.Equal(["download/b.assetbundle"], CheckAgain(rig).Downloads);
        // Searched by path, because the request for the new bundle comes after the one for the
        // version file and is the last in the list.
        var fetched = rig.Server!.Requests.Last(r => r.Path.EndsWith(VersionFile.ServiceFileName, StringComparison.Ordinal));
        Assert.Equal(200, fetched.Status);
        Assert.NotNull(fetched.IfNoneMatch);
        Assert.Equal("2", GameEntry.Resource.ResourceManager.CDNVersion);

        // A well-formed tag above broken JSON. The tag alone must not be sent: a 304 would then
        // leave the check without a usable file.
        File.WriteAllText(cache, "\"x\"\n{broken");
        Assert.Empty(CheckAgain(rig).Downloads);
        // Nothing was downloaded this time, so the last request is the one for the version file.
        var asked = rig.Server.Requests[^1];
        Assert.Equal((200, null), (asked.Status, asked.IfNoneMatch));
        Assert.Equal("2", GameEntry.Resource.ResourceManager.CDNVersion);
    }

    /// <summary>
    /// Runs the shared check once more to its end and returns it, with the state and downloads of
    /// that run. It requires Done, so it does not suit a check that is expected to end offline.
    /// </summary>
    private static VersionCheck CheckAgain(DownloadRig rig)
    {
        var check = GameEntry.Download.VersionCheck;
        bool done = false;
        check.Start(_ => done = true);
        Assert.True(rig.StepUntil(() => done));
        Assert.Equal(VersionCheckState.Done, check.State);
        return check;
    }

    [Fact]
    public void Without_a_service_the_start_goes_on_offline_at_once_and_logs_it_once()
    {
        var bytes = DownloadRig.Bytes(1000);
        using var rig = new DownloadRig(startServer: false, versionCheck: true, beforeStart: r =>
        {
            var record = DownloadRig.Record("download/kept.assetbundle", bytes);
            Directory.CreateDirectory(Path.Combine(r.DataDirectory, "download"));
            File.WriteAllBytes(r.LocalFile("download/kept.assetbundle"), bytes);
            // The local version file is written along with the bundle, since the bundle has to be
            // known by its record and not just lie on disk.
            File.WriteAllText(Path.Combine(r.DataDirectory, LocalAssetsManager.VersionFileName),
                VersionFile.WriteLocal([KeyValuePair.Create(record.AssetBundleName, record)]));
        });

        StepToPreload(rig);

        Assert.Equal(VersionCheckState.Offline, GameEntry.Download.VersionCheck.State);
        Assert.Equal(1, rig.Entry.Count("Starting offline"));
        // What an earlier run downloaded stays loadable.
        Assert.True(GameEntry.Resource.ResourceManager.HasAssetBundleInfo("download/kept.assetbundle"));
    }

    [Fact]
    public void A_service_that_never_answers_is_given_up_after_the_short_timeout()
    {
        // The fault is set before the start because the check begins with it; set later, the
        // server could already have answered.
        using var rig = new DownloadRig(s => s.Http.VersionCheckTimeoutSeconds = 0.3f, versionCheck: true, beforeStart: r => r.Server!.Faults.NeverAnswer = true);
        var started = Environment.TickCount64;

        StepToPreload(rig);

        // Far wider than the 0.3 s timeout, to leave room on a slow machine. It proves that the
        // wait is cut short, not how exactly.
        Assert.InRange(Environment.TickCount64 - started, 0, 5000);
        Assert.Equal(VersionCheckState.Offline, GameEntry.Download.VersionCheck.State);
        Assert.Contains("no answer within 0.3 s", GameEntry.Download.VersionCheck.Error, StringComparison.Ordinal);
        Assert.Equal(1, rig.Entry.Count("Starting offline"));
    }

    [Fact]
    public void A_damaged_service_version_file_means_offline()
    {
        using var rig = new DownloadRig(versionCheck: true, beforeStart: r =>
        {
            Directory.CreateDirectory(r.ServedFolder);
            // The JSON is valid, but the key climbs out of its folder. The parser's refusal has to
            // end as the offline state with its message in Error, not as an exception in the
            // start-up.
            File.WriteAllText(Path.Combine(r.ServedFolder, VersionFile.ServiceFileName), "{\"Version\":\"1\",\"AssetBundles\":{\"../x\":{}}}");
        });
        StepToPreload(rig);
        Assert.Equal(VersionCheckState.Offline, GameEntry.Download.VersionCheck.State);
        Assert.Contains("not a relative path", GameEntry.Download.VersionCheck.Error, StringComparison.Ordinal);
    }
}
