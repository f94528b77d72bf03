using ContentServer;
using Corvel.Core;
using Corvel.Resource;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.HotUpdate;

/// <summary>
/// The running framework pointed at a loopback content server in process, serving a folder of the test's
/// bundles under the layout the client asks for. Every wait is bounded in time and frames.
/// </summary>
public sealed class DownloadRig : IDisposable
{
    public const int TimeoutMs = 10_000;
    private readonly TempDirectory m_Served = new();
    private readonly TempDirectory m_Data = new();
    private readonly bool m_Echo;

    public DownloadRig(Action<ParamsSettings>? configure = null, bool startServer = true, bool versionCheck = false,
        Action<DownloadRig>? beforeStart = null)
    {
        m_Echo = ConsoleLog.Echo;
        ConsoleLog.Echo = false;
        if (startServer)
            Server = LoopbackContentServer.StartAsync(m_Served.Path).GetAwaiter().GetResult();
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.Http.SourceUrl = Server?.BaseUrl.ToString() ?? "http://127.0.0.1:9/";
        settings.Http.TimeoutSeconds = 5;
        configure?.Invoke(settings);
        beforeStart?.Invoke(this);
        Entry = new GameHarness(settings: settings, versionCheck: versionCheck, dataDirectory: m_Data.Path);
        GameEntry.Http.RetryInterval = 0;
    }

    public LoopbackContentServer? Server { get; }
    public ContentFaults Faults => Server!.Faults;
    public GameHarness Entry { get; }
    public string DataDirectory => m_Data.Path;

    /// <summary>The folder the service's files lie in (the client's "{source}/Android/" address).</summary>
    public string ServedFolder => Path.Combine(m_Served.Path, "Android");

    /// <summary>Puts a bundle file on the service and its record into the CDN dictionary.</summary>
    public AssetBundleInfoEntity Publish(string path, byte[] bytes, params AssetBundleInfoEntity[] others)
    {
        var file = Path.Combine(ServedFolder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        var record = Record(path, bytes);
        GameEntry.Resource.ResourceManager.SetCDNVersion("test-1", [record, .. others]);
        return record;
    }

    public static AssetBundleInfoEntity Record(string path, byte[] bytes) => new()
    {
        AssetBundleName = path,
        MD5 = Corvel.Lua.LuaScriptStore.Md5(bytes),
        Size = (ulong)bytes.Length,
    };

    public static byte[] Bytes(int count, int seed = 1)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Puts bundle files and the version file listing them on the service (the CDN dictionary is left alone).</summary>
    public AssetBundleInfoEntity[] PublishSet(string version, params (string Path, byte[] Bytes)[] bundles)
    {
        var records = bundles.Select(b =>
        {
            var file = Path.Combine(ServedFolder, b.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, b.Bytes);
            return Record(b.Path, b.Bytes);
        }).ToArray();
        Directory.CreateDirectory(ServedFolder);
        File.WriteAllText(Path.Combine(ServedFolder, VersionFile.ServiceFileName), VersionFile.WriteService(version, records));
        return records;
    }

    public string LocalFile(string path) => Path.Combine(DataDirectory, path);

    /// <summary>Downloads one bundle and steps until it has ended; the error text, or null on success.</summary>
    public string? Download(string path)
    {
        bool ended = false;
        string? error = null;
        GameEntry.Download.BeginDownloadSingle(path, null, _ => ended = true, (_, e) => { error = e; ended = true; });
        Assert.True(Entry.StepUntil(() => ended, TimeoutMs), "the download did not end in time");
        return error;
    }

    public bool StepUntil(Func<bool> condition) => Entry.StepUntil(condition, TimeoutMs);

    public void Dispose()
    {
        Entry.Dispose();
        Server?.Dispose();
        m_Served.Dispose();
        m_Data.Dispose();
        ConsoleLog.Echo = m_Echo;
    }
}
