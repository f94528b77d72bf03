using Corvel.Lua;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Lua;

/// <summary>
/// The harness's headless engine (no entry object) with a Lua manager whose shipped scripts come from a folder
/// of the test's own (Main plus whatever the test adds), and the console's errors captured.
/// </summary>
public sealed class LuaRig : IDisposable
{
    private readonly TempDirectory m_Shipped = new();
    private readonly List<string> m_Errors = [];

    public LuaRig(string main = "MainRan = true", string? dataDirectory = null)
    {
        Game = new GameHarness(entry: false, dataDirectory: dataDirectory);
        WriteShipped("Main", main);
        Manager = new LuaManager { ShippedScriptFolder = m_Shipped.Path };
        ConsoleLog.MessageLogged += Capture;
    }

    public GameHarness Game { get; }
    public LuaManager Manager { get; }
    public NLua.Lua Env => LuaManager.luaEnv ?? throw new InvalidOperationException("Init has not run.");
    public string ShippedFolder => m_Shipped.Path;
    public string DownloadFolder => Path.Combine(Application.PersistentDataPath, "Download", "xLuaLogic");
    public IReadOnlyList<string> Errors => m_Errors;

    public void WriteShipped(string name, string text) => File.WriteAllText(Path.Combine(m_Shipped.Path, name + ".lua"), text);

    public void WriteDownloaded(string name, string text)
    {
        Directory.CreateDirectory(DownloadFolder);
        File.WriteAllText(Path.Combine(DownloadFolder, name + ".bytes"), text);
    }

    public LuaRig Init()
    {
        Manager.Init();
        return this;
    }

    /// <summary>Runs a chunk and returns the global it leaves in <c>result</c>.</summary>
    public object? Eval(string chunk)
    {
        Env["result"] = null;
        Manager.DoString(chunk);
        return Env["result"];
    }

    public void Step(int frames = 1) => Game.Step(frames);

    private void Capture(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error || type == LogType.Exception) m_Errors.Add(message);
    }

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= Capture;
        LuaManager.CloseEnvironment();
        Game.Dispose();
        m_Shipped.Dispose();
    }
}
