using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Corvel.Core;
using Corvel.DataTable;
using Platform.Sdk;
using TableTool;

namespace Corvel.Bench.DataTable;

/// <summary>
/// The eleven tables (Sys_Prefab made synthetic with 100,000 rows) inflated, verified and indexed on worker
/// tasks as at start, against the bare inflate of the same files; a lookup by id; the same rows parsed from
/// their JSON sources with System.Text.Json; and the big table's inflate and its check-and-index one by one.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TableLoadBench
{
    private const int PrefabRows = 100_000;
    private readonly Dictionary<string, byte[]> m_Files = new();
    private readonly Dictionary<string, string> m_Json = new();
    private static Sys_PrefabList Handle => default;
    private int m_Id;

    private static readonly JsonSerializerOptions s_Json = new() { AllowTrailingCommas = true };

    [GlobalSetup]
    public void Setup()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var sources = Path.Combine(content, "DataTables");
        string[] names = ["Sys_Audio", "Sys_Code", "Sys_Effect", "Sys_Scene", "Sys_SceneDetail", "Sys_StorySound", "Sys_UIForm", "Chapter", "Job"];
        foreach (var name in names)
        {
            m_Files[name] = File.ReadAllBytes(Path.Combine(content, "Resources", "DataTable", name + ".bytes"));
            m_Json[name] = File.ReadAllText(Path.Combine(sources, name + ".json"));
        }
        m_Files["Sys_Localization"] = File.ReadAllBytes(Path.Combine(content, "Resources", "DataTable", "Localization", "English.bytes"));
        m_Json["Sys_Localization"] = File.ReadAllText(Path.Combine(sources, "Localization", "English.json"));

        var json = new StringBuilder("[");
        for (var i = 1; i <= PrefabRows; i++)
        {
            if (i > 1) json.Append(',');
            json.Append(CultureInfo.InvariantCulture, $$"""{"Id":{{i}},"Desc":"Skin {{i}}","AssetCategory":8,"AssetPath":"Assets/Download/Role/RolePrefab/Character_{{i}}.prefab","PoolId":1,"CullDespawned":1,"CullAbove":3,"CullDelay":10,"CullMaxPerPass":2}""");
        }
        json.Append(']');
        m_Json["Sys_Prefab"] = json.ToString();
        var schema = SchemaParser.Parse(File.ReadAllText(Path.Combine(sources, "Sys_Prefab.fbs")), "Sys_Prefab.fbs");
        m_Files["Sys_Prefab"] = new TableCompiler(TextWriter.Null).Compile(schema, m_Json["Sys_Prefab"], "Sys_Prefab.json");

        LoadAndIndexAll();
        m_Id = PrefabRows / 2;
        // The yardstick for the load's allocation: the bytes the files inflate to.
        Console.WriteLine($"// inflated size of the eleven tables: {BareInflateAll():N0} bytes");
    }

    /// <summary>The floor: the same files inflated and thrown away, with nothing kept, checked or indexed.</summary>
    [Benchmark(Baseline = true)]
    public long BareInflateAll()
    {
        var tasks = m_Files.Values.Select(file => Task.Run(() => BareInflate(file))).ToArray();
        Task.WaitAll(tasks);
        return tasks.Sum(t => t.ResultOr(0L));   // all have finished
    }

    /// <summary>The load's inflate step alone: exactly sized arrays, checksums checked.</summary>
    [Benchmark]
    public long InflateAll()
    {
        var tasks = m_Files.Values.Select(file => Task.Run(() => (long)ZlibHelper.DeCompressBytes(file).Length)).ToArray();
        Task.WaitAll(tasks);
        return tasks.Sum(t => t.ResultOr(0L));   // all have finished
    }

    [Benchmark]
    public int LoadAndIndexAll()
    {
        var tasks = m_Files.Select(pair => Task.Run(() => Load(pair.Key, pair.Value))).ToArray();
        Task.WaitAll(tasks);
        return Handle.GetList().Count;
    }

    [Benchmark]
    public int ParseJsonAll()
    {
        var tasks = m_Json.Select(pair => Task.Run(() => ParseJson(pair.Key, pair.Value))).ToArray();
        Task.WaitAll(tasks);
        return tasks.Sum(t => t.ResultOr(0));   // all have finished
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public int GetEntity()
    {
        var sum = 0;
        for (var i = 0; i < 1000; i++)
            sum += Handle.GetEntity(m_Id + i)!.Value.CullAbove;
        return sum;
    }

    // The steps of the 100,000-row table alone, the load's longest path: where its time goes.
    private byte[]? m_PrefabInflated;
    private byte[] PrefabInflated => m_PrefabInflated ??= ZlibHelper.DeCompressBytes(m_Files["Sys_Prefab"]);

    [Benchmark]
    public long BigTableBareInflate() => BareInflate(m_Files["Sys_Prefab"]);

    [Benchmark]
    public long BigTableInflate() => ZlibHelper.DeCompressBytes(m_Files["Sys_Prefab"]).Length;

    /// <summary>
    /// What keeping the bytes costs at the least: the big table inflated straight into a fresh array of its
    /// inflated size, as if the size were known beforehand (zlib does not record it), with no checksum.
    /// </summary>
    [Benchmark]
    public long BigTableInflateKept()
    {
        var kept = GC.AllocateUninitializedArray<byte>(PrefabInflated.Length);
        using var zlib = new System.IO.Compression.ZLibStream(new MemoryStream(m_Files["Sys_Prefab"], writable: false), System.IO.Compression.CompressionMode.Decompress);
        int filled = 0, read;
        while (filled < kept.Length && (read = zlib.Read(kept, filled, kept.Length - filled)) > 0) filled += read;
        return filled;
    }

    [Benchmark]
    public bool BigTableVerify() => Sys_PrefabList.VerifySys_PrefabList(PrefabInflated);

    /// <summary>The verify with the keys read on the way, and the index built from them: what the load does after the inflate.</summary>
    [Benchmark]
    public int BigTableVerifyAndIndex()
    {
        Check(Sys_PrefabListExt.Load(PrefabInflated));
        return Handle.GetList().Count;
    }

    [ThreadStatic] private static byte[]? t_Sink;

    private static long BareInflate(byte[] file)
    {
        var sink = t_Sink ??= new byte[1 << 20];
        using var zlib = new System.IO.Compression.ZLibStream(new MemoryStream(file, writable: false), System.IO.Compression.CompressionMode.Decompress);
        long total = 0;
        int read;
        while ((read = zlib.Read(sink, 0, sink.Length)) > 0) total += read;
        return total;
    }

    private static void Load(string table, byte[] file)
    {
        // As the loader does: verified, with whole-number keys read as the rows pass, then indexed.
        var bytes = ZlibHelper.DeCompressBytes(file);
        Check(table switch
        {
            "Sys_Localization" => Sys_LocalizationListExt.Load(bytes),
            "Sys_Audio" => Sys_AudioListExt.Load(bytes),
            "Sys_Code" => Sys_CodeListExt.Load(bytes),
            "Sys_Effect" => Sys_EffectListExt.Load(bytes),
            "Sys_Prefab" => Sys_PrefabListExt.Load(bytes),
            "Sys_Scene" => Sys_SceneListExt.Load(bytes),
            "Sys_SceneDetail" => Sys_SceneDetailListExt.Load(bytes),
            "Sys_StorySound" => Sys_StorySoundListExt.Load(bytes),
            "Sys_UIForm" => Sys_UIFormListExt.Load(bytes),
            "Chapter" => ChapterListExt.Load(bytes),
            "Job" => JobListExt.Load(bytes),
            _ => throw new InvalidOperationException(table),
        });
    }

    private static void Check(bool valid)
    {
        if (!valid) throw new InvalidDataException("A table failed verification.");
    }

    // The JSON side: typed rows for the big table, rows as property maps for the rest, each indexed by id.
    private static int ParseJson(string table, string json)
    {
        if (table == "Sys_Prefab")
        {
            var rows = JsonSerializer.Deserialize<List<PrefabRow>>(json, s_Json)!;
            return rows.ToDictionary(r => r.Id).Count;
        }
        var generic = JsonSerializer.Deserialize<List<Dictionary<string, JsonElement>>>(json, s_Json)!;
        var key = table == "Sys_Localization" ? "Key" : "Id";
        var index = new Dictionary<string, Dictionary<string, JsonElement>>();
        foreach (var row in generic) index[row[key].ToString()] = row;
        return index.Count;
    }

    private sealed class PrefabRow
    {
        public int Id { get; set; }
        public string? Desc { get; set; }
        public int AssetCategory { get; set; }
        public string? AssetPath { get; set; }
        public sbyte PoolId { get; set; }
        public sbyte CullDespawned { get; set; }
        public int CullAbove { get; set; }
        public int CullDelay { get; set; }
        public int CullMaxPerPass { get; set; }
    }
}
