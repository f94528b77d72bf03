using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ContentServer;
using Corvel.Core;
using Corvel.Scenes;

namespace Corvel.Bench.Resource;

/// <summary>
/// A 64 MB bundle from the loopback content server: the framework's download (background request and file
/// writes flushed every Download_FlushSize bytes, MD5 check, move, version file) against a plain HttpClient
/// copy of the same file into a file. Goal: the download at 80 % or more of the plain copy's speed (a Ratio
/// of 1.25 or less) while the main thread's frames stay under 2 ms; each download iteration prints its
/// longest frame. Frames are paced by a 1 ms pause, as a game's frame loop leaves the machine time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class DownloadBench
{
    private const string Bundle = "download/bench/large.assetbundle";
    private const int Size = 64 << 20;

    private string m_Root = null!;
    private string m_Data = null!;
    private HeadlessHost m_Host = null!;
    private LoopbackContentServer m_Server = null!;
    private HttpClient m_Client = null!;
    private double m_LongestFrameMs;
    private double m_LastFrameMs;

    [GlobalSetup]
    public void Setup()
    {
        m_Root = Path.Combine(Path.GetTempPath(), "corvel-bench-served-" + Guid.NewGuid().ToString("N"));
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(m_Root, "Android", Bundle);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new byte[Size];
        new Random(64).NextBytes(bytes);
        File.WriteAllBytes(file, bytes);
        Directory.CreateDirectory(m_Data);
        m_Server = LoopbackContentServer.StartAsync(m_Root).GetAwaiter().GetResult();
        m_Client = new HttpClient();

        var settings = ParamsSettingsLoader.LoadDefault();
        settings.Http.SourceUrl = m_Server.BaseUrl.ToString();
        settings.Http.CheckVersionAtStart = false;
        m_Host = new HeadlessHost(m_Data);
        DevLog.Enabled = false;
        new GameComposition { WithGame = false, Settings = settings }.Compose(m_Host.Engine);
        m_Host.Step();
        GameEntry.Resource.ResourceManager.SetCDNVersion("bench", [new Corvel.Resource.AssetBundleInfoEntity
        {
            AssetBundleName = Bundle,
            MD5 = Corvel.Lua.LuaScriptStore.Md5(bytes),
            Size = Size,
        }]);
    }

    [IterationSetup]
    public void Clear()
    {
        var local = Path.Combine(m_Data, Bundle);
        if (File.Exists(local)) File.Delete(local);
        var plain = Path.Combine(m_Data, "plain.bin");
        if (File.Exists(plain)) File.Delete(plain);
    }

    [Benchmark(Baseline = true, Description = "plain HttpClient copy, 64 MB")]
    public long PlainCopy() => PlainCopyAsync().GetAwaiter().GetResult();

    private async Task<long> PlainCopyAsync()
    {
        using var response = await m_Client.GetAsync(m_Server.BaseUrl + "Android/" + Bundle, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        await using var file = new FileStream(Path.Combine(m_Data, "plain.bin"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
        await body.CopyToAsync(file);
        return file.Length;
    }

    [Benchmark(Description = "framework download, 64 MB")]
    public int Download()
    {
        bool done = false;
        string? error = null;
        GameEntry.Download.BeginDownloadSingle(Bundle, null, _ => done = true, (_, e) => { error = e; done = true; });
        int frames = 0;
        m_LongestFrameMs = 0;
        var frame = new Stopwatch();
        while (!done)
        {
            frame.Restart();
            m_Host.Step();
            // The frame that ends the download (move, version file written to disk) is reported on its own.
            if (done) m_LastFrameMs = frame.Elapsed.TotalMilliseconds;
            else m_LongestFrameMs = Math.Max(m_LongestFrameMs, frame.Elapsed.TotalMilliseconds);
            if (++frames > 1_000_000) throw new InvalidOperationException("The download did not end.");
            Thread.Sleep(1);
        }
        if (error is not null) throw new InvalidOperationException("The download failed: " + error);
        return frames;
    }

    [IterationCleanup(Target = nameof(Download))]
    public void Report() => Console.WriteLine($"// longest frame while downloading: {m_LongestFrameMs:f2} ms (goal: under 2 ms); the completing frame: {m_LastFrameMs:f2} ms");

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host.Dispose();
        m_Server.Dispose();
        m_Client.Dispose();
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }
}
