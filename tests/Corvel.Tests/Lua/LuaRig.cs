using Corvel.Lua;
using TestSupport;

namespace Corvel.Tests.Lua;

/// <summary>
/// A headless engine over a fresh data directory with a Lua manager whose shipped scripts come from a folder
/// of the test's own (Main plus whatever the test adds), and the console's errors captured.
/// </summary>
public sealed class LuaRig : IDisposable
{
    private readonly TempDirectory m_Shipped = new();
    private readonly List<string> m_Errors = [];

    public LuaRig(string main = "MainRan = true", string? dataDirectory = null)
    {
        Corvel.Core.GameEntry.ResetRegistry();
        Host = dataDirectory is null ? new TestHost() : null;
        OwnHost = dataDirectory is null ? null : new HeadlessHost(dataDirectory);
        WriteShipped("Main", main);
        Manager = new LuaManager { ShippedScriptFolder = m_Shipped.Path };
        ConsoleLog.MessageLogged += Capture;
    }

    public TestHost? Host { get; }
    private HeadlessHost? OwnHost { get; }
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

    public void Step(int frames = 1)
    {
        if (Host is not null) Host.Step(frames); else OwnHost!.Step(frames);
    }

    private void Capture(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error || type == LogType.Exception) m_Errors.Add(message);
    }

    public void Dispose()
    {
        ConsoleLog.MessageLogged -= Capture;
        LuaManager.CloseEnvironment();
        Host?.Dispose();
        OwnHost?.Dispose();
        m_Shipped.Dispose();
        Corvel.Core.GameEntry.ResetRegistry();
    }
}
