using System.Globalization;
using System.Text;
using Corvel.Core;
using KeraLua;

namespace Corvel.Lua;

/// <summary>
/// The one Lua environment of the process: created by <see cref="Init"/> (which the framework's start-up does
/// not call: the game does), restricted to the exposed API, pointed at the download folder's scripts, and
/// running "Main". Script errors are logged with the script's name and line and never reach the caller.
/// </summary>
public sealed class LuaManager : ManagerBase
{
    public const string ChunkName = "chunk";
    public const string DownloadFolder = "/Download/xLuaLogic/";
    /// <summary>The interpreter build whose layouts the array access relies on.</summary>
    public const int SupportedVersion = 504;

    /// <summary>The one Lua environment; null until <see cref="Init"/>.</summary>
    public static NLua.Lua? luaEnv;
    private static LuaBinder? s_Binder;

    /// <summary>The device-grade parameter "Lua_DataTableLife", offered to scripts.</summary>
    public int LuaDataTableLife { get; private set; }
    public bool DebugLog { get; set; }
    public bool DebugLogProto { get; set; }

    /// <summary>The game adds its own exposed types here before calling <see cref="Init"/>.</summary>
    public event Action<LuaBinder>? ExposeApi;

    /// <summary>Where the shipped scripts are read from; the content folder's "Lua" by default.</summary>
    public string ShippedScriptFolder { get; set; } = LuaScriptStore.DefaultShippedFolder;

    /// <summary>
    /// The application's data path. On the desktop the install folder may be read-only, so the downloaded
    /// scripts live under the persistent data directory.
    /// </summary>
    public static string DataPath => Application.PersistentDataPath;

    public static LuaBinder? Binder => s_Binder;
    public LuaScriptStore? Scripts { get; private set; }
    public bool IsReady => luaEnv is not null;

    public override void Init()
    {
        if (luaEnv is not null) return;
        if (GameEntry.ParamsSettings is { } settings)
            LuaDataTableLife = settings.GetGradeParamData("Lua_DataTableLife", GameEntry.CurrDeviceGrade);

        var env = new NLua.Lua();
        env.State.Encoding = Encoding.UTF8;
        if ((int)env.State.Version() != SupportedVersion)
        {
            ConsoleLog.LogError($"Lua: the interpreter reports version {env.State.Version()}, this build supports {SupportedVersion}; scripts stay off.");
            env.Dispose();
            return;
        }
        var binder = new LuaBinder(env.State) { OnScriptError = (name, message) => ConsoleLog.LogError(LuaErrorText.Format(name, message)) };
        Scripts = new LuaScriptStore(DataPath, ShippedScriptFolder);
        binder.Scripts = Scripts;
        LuaApi.ExposeFramework(binder, this);
        ExposeApi?.Invoke(binder);
        LuaSandbox.Apply(binder);
        LuaArrAccessAPI.RegisterPinFunc(env.State.Handle);
        LuaApi.RegisterGlobals(binder, this);
        luaEnv = env;
        s_Binder = binder;

        try
        {
            Scripts.InstallShipped();
        }
        catch (IOException e)
        {
            ConsoleLog.LogError($"Lua: the shipped scripts could not be copied to {Scripts.DownloadFolder}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            ConsoleLog.LogError($"Lua: the shipped scripts could not be copied to {Scripts.DownloadFolder}: {e.Message}");
        }
        // The data path is outside input to the chunk: quoted, so no character of it can change the code.
        DoString(string.Format(CultureInfo.InvariantCulture, "package.path = {0}", LuaSandbox.Quote(DataPath + DownloadFolder + "/?.bytes")));
        DoString("require 'Main'");
    }

    /// <summary>Runs <paramref name="str"/> in the global environment under the chunk name "chunk"; false when it failed (logged).</summary>
    public bool DoString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        if (luaEnv is null || s_Binder is null) return false;
        var s = luaEnv.State;
        if (s.LoadBuffer(Encoding.UTF8.GetBytes(str), ChunkName, "t") != LuaStatus.OK)
        {
            Report(s, ChunkName);
            return false;
        }
        s_Binder.CurrentScript = ChunkName;
        bool ok = s.PCall(0, 0, 0) == LuaStatus.OK;
        if (!ok) Report(s, ChunkName);
        return ok;
    }

    public override void Dispose() { }

    /// <summary>For tests: closes the environment so the next test starts without one.</summary>
    public static void CloseEnvironment()
    {
        s_Binder?.Detach();
        s_Binder = null;
        luaEnv?.Dispose();
        luaEnv = null;
    }

    private static void Report(KeraLua.Lua state, string scriptName)
    {
        string message = state.ToString(-1, false) ?? "error without a message";
        state.Pop(1);
        s_Binder!.ReportError(scriptName, message);
    }
}
