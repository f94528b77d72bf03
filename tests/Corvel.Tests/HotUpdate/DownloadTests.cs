/*
 * Drives single bundle downloads end to end and checks what is left on disk, in the version file
 * and in the server's request log. A test typically builds a DownloadRig, publishes bytes with a
 * matching record, sets Retry and the server faults, and only then starts the download, because
 * these must be in force before the first request. The rig's Download steps frames until a
 * callback ends it and returns the error text, or null on success. A cut leaves a .temp file
 * beside the target, which a later download of the same version continues with a range request.
 */
using Corvel.Core;
using Corvel.Resource;

namespace Corvel.Tests.HotUpdate;

/// <summary>Single downloads through the real content server on the loopback host, with its faults.</summary>
public sealed class DownloadTests
{
    private const string Bundle = "download/scenes/level_11.assetbundle";

    [Fact]
    public void A_fresh_download_is_checked_moved_into_place_and_recorded()
    {
        using var rig = new DownloadRig();
        var bytes = DownloadRig.Bytes(300_000);
        var record = rig.Publish(Bundle, bytes);
        // The "is var" pattern matches whatever the path is and only names it, so the write goes
        // to the path from EnsureDir, which creates the folder first. The older file has no
        // record, and the download must replace it.
        File.WriteAllText(rig.LocalFile(Bundle) is var old ? EnsureDir(old) : "", "an older file");

        Assert.Null(rig.Download(Bundle));

        Assert.Equal(bytes, File.ReadAllBytes(rig.LocalFile(Bundle)));
        Assert.False(File.Exists(rig.LocalFile(Bundle) + ".temp"));
        Assert.False(Preferences.HasKey(Bundle));
        var versionFile = File.ReadAllText(Path.Combine(rig.DataDirectory, LocalAssetsManager.VersionFileName));
        Assert.Contains($"\"{Bundle}\":{{\"AssetBundleName\":\"{Bundle}\",\"MD5\":\"{record.MD5}\",\"Size\":300000", versionFile);
        var request = Assert.Single(rig.Server!.Requests);
        Assert.Null(request.Range);
        Assert.Equal(200, request.Status);
    }

    [Fact]
    public void A_download_cut_after_1000_bytes_resumes_from_there_and_appends()
    {
        using var rig = new DownloadRig();
        var bytes = DownloadRig.Bytes(200_000);
        rig.Publish(Bundle, bytes);
        // With no retries the cut ends the first download as a failure, which leaves its 1000
        // bytes in the .temp file for the second one to continue.
        GameEntry.Download.Retry = 0;
        rig.Faults.CutNext(1, 1000);

        Assert.NotNull(rig.Download(Bundle));
        Assert.Equal(1000, new FileInfo(rig.LocalFile(Bundle) + ".temp").Length);
        Assert.False(File.Exists(rig.LocalFile(Bundle)));

        // Started again for the same version (another start of the game, say): only the rest is asked for.
        Assert.Null(rig.Download(Bundle));
        Assert.Equal(bytes, File.ReadAllBytes(rig.LocalFile(Bundle)));
        var resumed = rig.Server!.Requests[^1];
        Assert.Equal("bytes=1000-", resumed.Range);
        Assert.Equal(206, resumed.Status);
    }

    [Fact]
    public void A_retry_after_a_cut_resumes_within_the_same_download()
    {
        using var rig = new DownloadRig();
        var bytes = DownloadRig.Bytes(150_000, seed: 5);
        rig.Publish(Bundle, bytes);
        // Two cuts of 70,000 bytes split the 150,000 into three answers: up to 70,000, then to
        // 140,000, then the last 10,000. Retry keeps its configured value here, which must allow
        // at least two retries.
        rig.Faults.CutNext(2, 70_000);

        Assert.Null(rig.Download(Bundle));

        Assert.Equal(bytes, File.ReadAllBytes(rig.LocalFile(Bundle)));
        Assert.Equal([null, "bytes=70000-", "bytes=140000-"], rig.Server!.Requests.Select(r => r.Range));
    }

    [Fact]
    public void A_new_version_of_a_half_downloaded_bundle_starts_over_without_a_range()
    {
        using var rig = new DownloadRig();
        rig.Publish(Bundle, DownloadRig.Bytes(50_000, seed: 1));
        GameEntry.Download.Retry = 0;
        rig.Faults.CutNext(1, 1000);
        Assert.NotNull(rig.Download(Bundle));

        // The new bytes change both size and MD5 of the record under the same name, so the 1000
        // bytes on disk belong to another version and must not be continued.
        var newer = DownloadRig.Bytes(60_000, seed: 2);
        rig.Publish(Bundle, newer);
        Assert.Null(rig.Download(Bundle));

        Assert.Equal(newer, File.ReadAllBytes(rig.LocalFile(Bundle)));
        Assert.Null(rig.Server!.Requests[^1].Range);
    }

    [Fact]
    public void A_whole_file_answered_to_a_range_request_restarts_the_file()
    {
        using var rig = new DownloadRig();
        var bytes = DownloadRig.Bytes(80_000);
        rig.Publish(Bundle, bytes);
        GameEntry.Download.Retry = 0;
        rig.Faults.CutNext(1, 1000);
        Assert.NotNull(rig.Download(Bundle));

        // The client still asks from byte 1000 but gets status 200 with the whole file. Appending
        // that would give 81,000 bytes, so the part on disk has to be dropped first.
        rig.Faults.IgnoreRange = true;
        Assert.Null(rig.Download(Bundle));

        Assert.Equal(bytes, File.ReadAllBytes(rig.LocalFile(Bundle)));
        var last = rig.Server!.Requests[^1];
        Assert.Equal(("bytes=1000-", 200), (last.Range, last.Status));
    }

    [Fact]
    public void With_Retry_3_three_retries_are_logged_then_the_caller_hears_of_the_failure()
    {
        using var rig = new DownloadRig();
        rig.Publish(Bundle, DownloadRig.Bytes(10_000));
        GameEntry.Download.Retry = 3;
        rig.Faults.FailNext(100);

        var error = rig.Download(Bundle);

        Assert.Contains("HTTP 500", error, StringComparison.Ordinal);
        var retries = rig.Entry.Console.Where(l => l.Contains("正在进行重试", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, retries.Count);
        for (int i = 0; i < 3; i++) Assert.EndsWith("当前重试次数" + (i + 1), retries[i], StringComparison.Ordinal);
        Assert.Equal(1, rig.Entry.Count("下载失败, URL"));
        Assert.Equal(4, rig.Server!.Requests.Count);
        Assert.False(File.Exists(rig.LocalFile(Bundle)));

        // The next download of the same routine from the pool has its own retries.
        rig.Faults.FailNext(3);
        // Three failures take up all three retries and the fourth request succeeds, which works
        // only if the retry count starts from zero again.
        Assert.Null(rig.Download(Bundle));
    }

    /// <summary>The content server's faults, each made once, and what a download with Retry 2 makes of them.</summary>
    public static TheoryData<string, Action<ContentServer.ContentFaults>, int, bool> OneFault => new()
    {
        // A refusal is final: the same request would be refused again.
        { "400", f => f.AnswerNext(1, 400), 1, false },
        { "403", f => f.AnswerNext(1, 403), 1, false },
        { "404", f => f.AnswerNext(1, 404), 1, false },
        { "410", f => f.AnswerNext(1, 410), 1, false },
        // Server faults, overloads and lost connections may pass.
        { "500", f => f.AnswerNext(1, 500), 2, true },
        { "503", f => f.AnswerNext(1, 503), 2, true },
        { "408", f => f.AnswerNext(1, 408), 2, true },
        { "429", f => f.AnswerNext(1, 429), 2, true },
        { "cut after 1000 bytes", f => f.CutNext(1, 1000), 2, true },
        { "500 every time", f => f.AnswerNext(100, 500), 3, false },
    };

    /// <summary>
    /// The requests column counts the first try as well: a refusal makes 1, a single passing fault
    /// 2, and a fault that never ends 3, which is the first try plus Retry 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneFault))]
    public void Refusals_end_a_download_at_once_and_faults_that_may_pass_are_retried(string fault, Action<ContentServer.ContentFaults> make, int requests, bool succeeds)
    {
        using var rig = new DownloadRig();
        var bytes = DownloadRig.Bytes(30_000, seed: 7);
        rig.Publish(Bundle, bytes);
        GameEntry.Download.Retry = 2;
        make(rig.Faults);

        var error = rig.Download(Bundle);

        Assert.True(succeeds == error is null, $"{fault}: {error}");
        Assert.Equal(requests, rig.Server!.Requests.Count);
        Assert.Equal(succeeds, File.Exists(rig.LocalFile(Bundle)));
        // The first three characters of the label are the expected status, 500 for "500 every
        // time", so the label of a failing row must begin with its code. The cut row has no code
        // but succeeds and skips this check.
        if (!succeeds) Assert.Contains("HTTP " + fault[..3], error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refusal_of_a_resumed_download_keeps_the_part_on_disk_for_later()
    {
        using var rig = new DownloadRig();
        var bytes = DownloadRig.Bytes(50_000, seed: 8);
        rig.Publish(Bundle, bytes);
        GameEntry.Download.Retry = 0;
        rig.Faults.CutNext(1, 1000);
        Assert.NotNull(rig.Download(Bundle));

        // The 403 answers the range request, so it must neither be written to the .temp file nor
        // cause its deletion; the length stays 1000 and the next download asks from there.
        rig.Faults.AnswerNext(1, 403);
        Assert.Contains("HTTP 403", rig.Download(Bundle), StringComparison.Ordinal);
        Assert.Equal(1000, new FileInfo(rig.LocalFile(Bundle) + ".temp").Length);

        Assert.Null(rig.Download(Bundle));
        Assert.Equal(bytes, File.ReadAllBytes(rig.LocalFile(Bundle)));
        Assert.Equal("bytes=1000-", rig.Server!.Requests[^1].Range);
    }

    /// <summary>
    /// Both faults are set as properties without a number of answers, so the one retry the test
    /// allows is meant to meet them too.
    /// </summary>
    public static TheoryData<string, Action<ContentServer.ContentFaults>> WrongAnswers => new()
    {
        { "wrong bytes", f => f.WrongBytes = true },
        { "bytes beyond the record's size", f => f.ExtraBytes = 100 },
    };

    [Theory]
    [MemberData(nameof(WrongAnswers))]
    public void A_wrong_file_is_never_moved_into_place(string fault, Action<ContentServer.ContentFaults> make)
    {
        using var rig = new DownloadRig();
        rig.Publish(Bundle, DownloadRig.Bytes(40_000));
        GameEntry.Download.Retry = 1;
        make(rig.Faults);

        Assert.NotNull(rig.Download(Bundle));

        Assert.False(File.Exists(rig.LocalFile(Bundle)), fault);
        Assert.False(File.Exists(rig.LocalFile(Bundle) + ".temp"), fault);
        Assert.Empty(GameEntry.Resource.ResourceManager.LocalAssetsVersionDic);
    }

    [Fact]
    public void The_loader_downloads_a_bundle_in_neither_store_and_never_loads_a_wrong_one()
    {
        using var rig = new DownloadRig();
        const string wrong = "download/scenes/level_12.assetbundle";
        var good = Platform.Assets.AssetBundle.Build(Bundle, new Dictionary<string, byte[]> { ["map.json"] = "{}"u8.ToArray() });
        var bad = Platform.Assets.AssetBundle.Build(wrong, new Dictionary<string, byte[]> { ["map.json"] = "{}"u8.ToArray() });
        rig.Publish(wrong, bad);
        // Publish hands SetCDNVersion just its own record and the extra ones passed, so the other
        // bundle's record is passed again to keep both listed.
        rig.Publish(Bundle, good, DownloadRig.Record(wrong, bad));
        // The service's copy of one bundle differs from its record.
        File.WriteAllBytes(Path.Combine(rig.ServedFolder, wrong), [.. bad.Reverse()]);
        GameEntry.Download.Retry = 0;

        // The reversed copy has the recorded length, so size alone cannot reject it; the MD5 has
        // to. The loader then reports null rather than a bundle.
        Assert.Null(Load(rig, wrong));
        Assert.False(File.Exists(rig.LocalFile(wrong)));

        var loaded = Load(rig, Bundle);
        Assert.NotNull(loaded);
        Assert.Equal(Bundle, loaded.Name);
        Assert.True(File.Exists(rig.LocalFile(Bundle)));
    }

    /// <summary>
    /// Turns the loader's callback into a return value by stepping frames until it has run. The
    /// separate done flag is needed because null is itself a possible outcome, meaning the bundle
    /// did not load.
    /// </summary>
    private static Platform.Assets.AssetBundle? Load(DownloadRig rig, string path)
    {
        bool done = false;
        Platform.Assets.AssetBundle? result = null;
        GameEntry.Resource.ResourceLoaderManager.LoadAssetBundle(path, null, b => { result = b; done = true; });
        Assert.True(rig.StepUntil(() => done));
        return result;
    }

    /// <summary>
    /// A bundle with no earlier record has none to take out, so OldRecordRemoved appears only with
    /// older set.
    /// </summary>
    public static TheoryData<string, bool, InstallStep> CrashPoints => new()
    {
        { "a new bundle, after the move", false, InstallStep.Moved },
        { "a changed bundle, after its old record is taken out", true, InstallStep.OldRecordRemoved },
        { "a changed bundle, after the move", true, InstallStep.Moved },
    };

    [Theory]
    [MemberData(nameof(CrashPoints))]
    public void A_crash_while_a_download_is_put_in_place_leaves_no_record_of_other_bytes(string when, bool older, InstallStep crashAfter)
    {
        using var rig = new DownloadRig();
        var resource = GameEntry.Resource.ResourceManager;
        var oldBytes = DownloadRig.Bytes(20_000, seed: 3);
        if (older)
        {
            File.WriteAllBytes(EnsureDir(rig.LocalFile(Bundle)), oldBytes);
            resource.SaveVersion(DownloadRig.Record(Bundle, oldBytes));
        }
        var kept = DownloadRig.Record("download/other.assetbundle", [1, 2, 3]);
        File.WriteAllBytes(EnsureDir(rig.LocalFile(kept.AssetBundleName)), [1, 2, 3]);
        resource.SaveVersion(kept);
        var bytes = DownloadRig.Bytes(90_000, seed: 4);
        var record = rig.Publish(Bundle, bytes);
        GameEntry.Download.Retry = 0;
        // The process stops right after the step: nothing after it reaches the disk.
        resource.LocalAssetsManager.Records.StepDone = step =>
        {
            // The exception ends the installation at this point and comes back as the download's
            // error, so the test can look at the disk as the step left it.
            if (step == crashAfter) throw new IOException("stopped here");
        };

        Assert.NotNull(rig.Download(Bundle));

        // Records are read from the version file, not from memory, as a restarted game would see
        // them. The changed bundle may be missing from the list, but whatever is listed must match
        // its file in size and MD5.
        var onDisk = resource.LocalAssetsManager.ReadVersionFile();
        foreach (var (name, listed) in onDisk)
        {
            var file = rig.LocalFile(name);
            Assert.True(File.Exists(file), $"{when}: {name} is listed but not in place");
            Assert.Equal((listed.Size, listed.MD5), ((ulong)new FileInfo(file).Length, Corvel.Lua.LuaScriptStore.Md5(File.ReadAllBytes(file))));
        }
        Assert.True(onDisk.ContainsKey(kept.AssetBundleName), when);

        // The next start takes it up again and ends with the new bundle in place and recorded.
        resource.LocalAssetsManager.Records.StepDone = null;
        // Reading the version file again stands in for a restart. The interrupted bundle must not
        // count as downloaded at this point, whichever step was the last.
        resource.LoadLocalVersion();
        Assert.NotEqual(BundleState.Downloaded, resource.GetBundleState(Bundle));
        Assert.Null(rig.Download(Bundle));
        Assert.Equal(bytes, File.ReadAllBytes(rig.LocalFile(Bundle)));
        Assert.Equal(record.MD5, resource.LocalAssetsManager.ReadVersionFile()[Bundle].MD5);
        Assert.Equal(BundleState.Downloaded, resource.GetBundleState(Bundle));
    }

    [Fact]
    public void Downloads_ending_together_are_all_recorded()
    {
        using var rig = new DownloadRig();
        var names = Enumerable.Range(0, 6).Select(i => $"download/many/b{i}.assetbundle").ToArray();
        // Files and records are prepared by hand because Publish would set the CDN records anew
        // for each bundle; here all six are set in one call. Size and seed vary with the index,
        // giving sizes from 40,000 to 40,005.
        var records = names.Select((name, i) =>
        {
            var file = Path.Combine(rig.ServedFolder, name);
            var bytes = DownloadRig.Bytes(40_000 + i, seed: 10 + i);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            return DownloadRig.Record(name, bytes);
        }).ToArray();
        GameEntry.Resource.ResourceManager.SetCDNVersion("test-1", records);
        int ended = 0;
        foreach (var name in names) GameEntry.Download.BeginDownloadSingle(name, null, _ => ended++, (_, e) => Assert.Fail(e));

        Assert.True(rig.StepUntil(() => ended == names.Length));

        // Names are sorted on both sides since the downloads may end in any order. The file and
        // the dictionary in memory are checked separately, so a record lost from either one shows.
        Assert.Equal(names.Order(), GameEntry.Resource.ResourceManager.LocalAssetsManager.ReadVersionFile().Keys.Order());
        Assert.Equal(names.Order(), GameEntry.Resource.ResourceManager.LocalAssetsVersionDic.Keys.Order());
    }

    [Fact]
    public void A_bundle_path_leaving_the_store_is_refused_before_any_file_or_request()
    {
        using var rig = new DownloadRig();
        // From the data directory the path goes into download, back up, and up once more, which
        // puts the file beside the data directory. That is where the check below looks for the
        // .temp file.
        const string evil = "download/../../escape.assetbundle";
        GameEntry.Resource.ResourceManager.SetCDNVersion("test", [DownloadRig.Record(evil, [1, 2, 3])]);

        var error = rig.Download(evil);

        Assert.Contains("not a relative path", error, StringComparison.Ordinal);
        Assert.Empty(rig.Server!.Requests);
        Assert.False(File.Exists(Path.Combine(rig.DataDirectory, "..", "escape.assetbundle.temp")));
        Assert.False(Preferences.HasKey(evil));
    }

    [Fact]
    public void A_bundle_without_a_record_reports_a_failure()
    {
        using var rig = new DownloadRig();
        Assert.Equal("no version record", rig.Download("download/scenes/unknown.assetbundle"));
        Assert.Equal(1, rig.Entry.Count("无效资源包=>download/scenes/unknown.assetbundle"));
    }

    [Fact]
    public void Two_requests_for_one_bundle_share_one_download()
    {
        using var rig = new DownloadRig();
        rig.Publish(Bundle, DownloadRig.Bytes(20_000));
        var done = new List<string>();
        GameEntry.Download.BeginDownloadSingle(Bundle, null, _ => done.Add("first"), null);
        // This begins before any frame is stepped, while the first request is still pending. Both
        // callbacks must run, in the order they were added.
        GameEntry.Download.BeginDownloadSingle(Bundle, null, _ => done.Add("second"), null);

        Assert.True(rig.StepUntil(() => done.Count == 2));

        Assert.Equal(["first", "second"], done);
        Assert.Single(rig.Server!.Requests);
    }

    [Fact]
    public void Progress_counts_the_current_answer_from_0_to_1()
    {
        using var rig = new DownloadRig();
        rig.Publish(Bundle, DownloadRig.Bytes(100_000));
        GameEntry.Download.Retry = 0;
        rig.Faults.CutNext(1, 40_000);
        Assert.NotNull(rig.Download(Bundle));

        var fractions = new List<(ulong Bytes, float Fraction)>();
        bool ended = false;
        GameEntry.Download.BeginDownloadSingle(Bundle, (_, b, f) => fractions.Add((b, f)), _ => ended = true, null);
        Assert.True(rig.StepUntil(() => ended));

        // The cut left 40,000 of 100,000 bytes, so the resumed answer carries 60,000. The last
        // report shows that number and 1, which means progress is measured against the current
        // answer and not the whole file.
        Assert.Equal((60_000ul, 1f), fractions[^1]);
        Assert.All(fractions, p => Assert.InRange(p.Fraction, 0f, 1f));
    }

    [Fact]
    public void Dispose_cancels_a_download_in_progress_and_calls_nobody()
    {
        using var rig = new DownloadRig();
        rig.Publish(Bundle, DownloadRig.Bytes(64_000));
        // Small chunks keep the 64,000 bytes under way long enough to dispose in the middle; the
        // wait for bytes on disk proves that the download has begun.
        rig.Faults.TrickleChunk = 1000;
        bool called = false;
        GameEntry.Download.BeginDownloadSingle(Bundle, null, _ => called = true, (_, _) => called = true);
        Assert.True(rig.StepUntil(() => GameEntry.Download.BytesOnDisk(Bundle) > 0));

        GameEntry.Download.Dispose();
        // The extra frames give a late callback the chance to run, which would set called.
        rig.Entry.Step(5);

        Assert.False(called);
        Assert.Equal(0, GameEntry.Download.ActiveCount);
        Assert.False(File.Exists(rig.LocalFile(Bundle)));
    }

    /// <summary>
    /// Creates the folder and returns the path unchanged, so the call can stand inside a write.
    /// </summary>
    private static string EnsureDir(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }
}
