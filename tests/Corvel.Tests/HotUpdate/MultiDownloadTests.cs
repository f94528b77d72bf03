/*
 * Tests the download of several bundles as one job. The service's records are set directly on the
 * resource manager, so no version check has to run first, and the job is then started with a list
 * of bundle names. Progress is followed through the common events, and the end through the
 * completion callback, which also runs when a bundle has failed.
 */
using Corvel.Core;
using Corvel.Resource;
using Corvel.UI;

namespace Corvel.Tests.HotUpdate;

public sealed class MultiDownloadTests
{
    [Fact]
    public void A_multi_download_reports_files_and_bytes_of_all_through_1201_1202_1203()
    {
        using var rig = new DownloadRig();
        var records = Enumerable.Range(1, 5).Select(i =>
        {
            var path = $"download/scenes/level_{i + 10}.assetbundle";
            var bytes = DownloadRig.Bytes(20_000 * i, i);
            var file = Path.Combine(rig.ServedFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            return DownloadRig.Record(path, bytes);
        }).ToArray();
        GameEntry.Resource.ResourceManager.SetCDNVersion("2", records);
        GameEntry.Download.DownloadRoutineCount = 2;
        // Sum has no overload for ulong, so the sizes pass through long. Here 20,000 + 40,000 +
        // 60,000 + 80,000 + 100,000 = 300,000.
        ulong total = (ulong)records.Sum(r => (long)r.Size);

        var events = new List<string>();
        var payloads = new List<(int Done, int All, ulong Bytes, ulong Total)>();
        var common = GameEntry.Event.CommonEvent;
        common.AddEventListener(UICheckVersionForm.DownloadBegin, _ => events.Add("begin"));
        common.AddEventListener(UICheckVersionForm.DownloadProgress, p =>
        {
            var b = (BaseParams)p!;
            payloads.Add((b.IntParam1, b.IntParam2, b.ULongParam1, b.ULongParam2));
            // Progress events in a row are noted once, so the expected list stays at three entries
            // however many reports arrive, while a begin or end out of place would still show.
            if (events.Count == 0 || events[^1] != "progress") events.Add("progress");
        });
        common.AddEventListener(UICheckVersionForm.DownloadComplete, _ => events.Add("end"));
        int maxParallel = 0;
        DownloadMulitRoutine? finished = null;

        GameEntry.Download.BeginDownloadMulit(records.Select(r => r.AssetBundleName).ToList(), null, m => finished = m);
        Assert.True(rig.StepUntil(() =>
        {
            // Sampled whenever the condition is evaluated. With two routines allowed the peak may
            // not pass 2, and the lower bound of 1 shows that the sampling saw a download at work.
            maxParallel = Math.Max(maxParallel, GameEntry.Download.ActiveCount);
            return finished is not null;
        }));

        Assert.Equal(["begin", "progress", "end"], events);
        Assert.Equal((0, 5, 0ul, total), payloads[0]);
        Assert.Equal((5, 5, total, total), payloads[^1]);
        // Pairs each report with the one after it: neither the bytes nor the finished files may go
        // backwards.
        Assert.All(payloads.Zip(payloads.Skip(1)), p => Assert.True(p.Second.Bytes >= p.First.Bytes && p.Second.Done >= p.First.Done));
        Assert.InRange(maxParallel, 1, 2);
        Assert.Empty(finished!.Failed);
        Assert.All(records, r => Assert.True(File.Exists(rig.LocalFile(r.AssetBundleName))));
    }

    [Fact]
    public void A_failed_bundle_ends_the_multi_download_with_its_name()
    {
        using var rig = new DownloadRig();
        var good = rig.Publish("download/a.assetbundle", DownloadRig.Bytes(1000));
        // The second bundle has a record but no served file, so its download fails although its
        // name is known.
        GameEntry.Resource.ResourceManager.SetCDNVersion("2", [good, DownloadRig.Record("download/missing.assetbundle", [1])]);
        GameEntry.Download.Retry = 0;
        DownloadMulitRoutine? finished = null;

        GameEntry.Download.BeginDownloadMulit(["download/a.assetbundle", "download/missing.assetbundle"], null, m => finished = m);
        Assert.True(rig.StepUntil(() => finished is not null));

        Assert.Equal(["download/missing.assetbundle"], finished!.Failed);
        // Counts the good bundle alone; the failed one is found in the list of failures.
        Assert.Equal(1, finished.CurrCount);
    }
}
