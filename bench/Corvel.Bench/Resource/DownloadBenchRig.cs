using System.Diagnostics;
using System.Security.Cryptography;
using ContentServer;
using Corvel.Core;
using Corvel.Scenes;

namespace Corvel.Bench.Resource;

/// <summary>
/// A 64 MB bundle on the loopback content server and three ways to take it: a plain HttpClient copy into a
/// file beside the game's data (the same disk as the framework's download), the MD5 of the same bytes in memory
/// (the least time any checked download can take, since one file's MD5 runs on one core), and the framework's
/// download with the settings' flush size, stepped frame by frame as a game would.
/// </summary>
internal sealed class DownloadBenchRig : IDisposable
{
    public const string Bundle = "download/bench/large.assetbundle";
    public const int Size = 64 << 20;
    private const double FrameGoalMs = 2;

    private readonly string m_Root;
    private readonly string m_Data;
    private readonly HeadlessHost m_Host;
    private readonly LoopbackContentServer m_Server;
    private readonly HttpClient m_Client = new();
    private readonly byte[] m_Bytes;

    public DownloadBenchRig()
    {
        m_Root = Path.Combine(Path.GetTempPath(), "corvel-bench-served-" + Guid.NewGuid().ToString("N"));
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(m_Root, "Android", Bundle);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        m_Bytes = new byte[Size];
        new Random(64).NextBytes(m_Bytes);
        File.WriteAllBytes(file, m_Bytes);
        Directory.CreateDirectory(m_Data);
        m_Server = LoopbackContentServer.StartAsync(m_Root).GetAwaiter().GetResult();

        var settings = ParamsSettingsLoader.LoadDefault();
        settings.Http.SourceUrl = m_Server.BaseUrl.ToString();
        settings.Http.CheckVersionAtStart = false;
        m_Host = new HeadlessHost(m_Data);
        DevLog.Enabled = false;
        ConsoleLog.Echo = false;
        new GameComposition { WithGame = false, Settings = settings }.Compose(m_Host.Engine);
        m_Host.Step();
        GameEntry.Resource.ResourceManager.SetCDNVersion("bench", [new Corvel.Resource.AssetBundleInfoEntity
        {
            AssetBundleName = Bundle,
            MD5 = Corvel.Lua.LuaScriptStore.Md5(m_Bytes),
            Size = Size,
        }]);
        FlushSize = GameEntry.Download.FlushSize;
    }

    /// <summary>The settings' flush size the framework's download runs with.</summary>
    public int FlushSize { get; }

    /// <summary>The longest frame while the last download ran, its completing frame, its frames and those over the goal.</summary>
    public (double LongestMs, double LastMs, int Frames, int Over) LastFrames { get; private set; }

    /// <summary>The collections of each generation while the last download ran.</summary>
    public (int Gen0, int Gen1, int Gen2) LastCollections { get; private set; }

    public string FrameLine =>
        $"// flush size {FlushSize} B; frames while downloading: longest {LastFrames.LongestMs:f2} ms, {LastFrames.Over} of {LastFrames.Frames} over {FrameGoalMs} ms; the completing frame {LastFrames.LastMs:f2} ms (goal: all under {FrameGoalMs} ms); collections gen0/1/2 {LastCollections.Gen0}/{LastCollections.Gen1}/{LastCollections.Gen2}";

    /// <summary>Removes what the last copy and download left, so each starts from nothing.</summary>
    public void Clear()
    {
        var local = Path.Combine(m_Data, Bundle);
        if (File.Exists(local)) File.Delete(local);
        var plain = Path.Combine(m_Data, "plain.bin");
        if (File.Exists(plain)) File.Delete(plain);
    }

    public long PlainCopy() => PlainCopyAsync().GetAwaiter().GetResult();

    private async Task<long> PlainCopyAsync()
    {
        using var response = await m_Client.GetAsync(m_Server.BaseUrl + "Android/" + Bundle, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        await using var file = new FileStream(Path.Combine(m_Data, "plain.bin"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
        await body.CopyToAsync(file);
        return file.Length;
    }

    /// <summary>The MD5 of the 64 MB in memory, fed in blocks of the flush size as the download feeds it.</summary>
    public int Md5InMemory()
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        for (int at = 0; at < m_Bytes.Length; at += FlushSize)
            md5.AppendData(m_Bytes, at, Math.Min(FlushSize, m_Bytes.Length - at));
        return md5.GetHashAndReset()[0];
    }

    /// <summary>The framework's download, stepping frames paced by a 1 ms pause as a game's frame loop leaves the machine time.</summary>
    public int Download()
    {
        bool done = false;
        string? error = null;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        GameEntry.Download.BeginDownloadSingle(Bundle, null, _ => done = true, (_, e) => { error = e; done = true; });
        int frames = 0, over = 0;
        double longest = 0, last = 0;
        var frame = new Stopwatch();
        while (!done)
        {
            frame.Restart();
            m_Host.Step();
            double ms = frame.Elapsed.TotalMilliseconds;
            // The frame that hears of the end is reported on its own.
            if (done) last = ms;
            else longest = Math.Max(longest, ms);
            if (ms >= FrameGoalMs) over++;
            if (++frames > 1_000_000) throw new InvalidOperationException("The download did not end.");
            Thread.Sleep(1);
        }
        LastFrames = (longest, last, frames, over);
        LastCollections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        if (error is not null) throw new InvalidOperationException("The download failed: " + error);
        return frames;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        m_Server.Dispose();
        m_Client.Dispose();
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }
}
