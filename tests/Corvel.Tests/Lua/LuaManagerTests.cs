/*
 * Covers starting the Lua environment, choosing which copy of the main script may run, limiting
 * what scripts can reach, and reporting their errors. A LuaRig takes the shipped main script and
 * optionally a data path; files a test needs in place must be written before its Init, which runs
 * the main script. Eval then runs a chunk and returns the global "result", while Errors collects
 * logged messages, since script errors are logged and not thrown.
 */
using Corvel.Lua;
using TestSupport;

namespace Corvel.Tests.Lua;

public sealed class LuaManagerTests
{
    [Fact]
    public void Init_copies_the_shipped_main_script_to_the_download_folder_and_runs_it_from_there()
    {
        using var rig = new LuaRig("MainRan = true").Init();

        Assert.True(File.Exists(Path.Combine(rig.DownloadFolder, "Main.bytes")));
        Assert.Equal(true, rig.Env["MainRan"]);
        // Lua puts the module name in place of the question mark, so require finds scripts in the
        // download folder under their .bytes names.
        Assert.Equal(Application.PersistentDataPath + "/Download/xLuaLogic//?.bytes", rig.Env["package.path"]);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_data_path_with_quotes_cannot_change_the_search_path_chunk()
    {
        using var data = new TempDirectory();
        // The quote and the backslash would end or alter a Lua string literal if the path were
        // pasted unescaped into the chunk that sets package.path.
        var odd = Path.Combine(data.Path, "it's a \\ path");
        using var rig = new LuaRig("MainRan = true", odd).Init();

        Assert.Equal(Path.GetFullPath(odd) + "/Download/xLuaLogic//?.bytes", rig.Env["package.path"]);
        Assert.Equal(true, rig.Env["MainRan"]);
    }

    [Fact]
    public void Without_init_there_is_no_environment_and_DoString_does_nothing()
    {
        using var rig = new LuaRig();
        // The environment is static, so this also relies on earlier rigs having cleared it when
        // they were disposed.
        Assert.Null(LuaManager.luaEnv);
        Assert.False(rig.Manager.DoString("x = 1"));
    }

    [Fact]
    public void A_downloaded_main_whose_md5_matches_neither_the_shipped_script_nor_the_version_file_is_not_run()
    {
        using var rig = new LuaRig("MainRan = true");
        // Written before Init, so Init finds a main script already in place whose digest differs
        // from the shipped one.
        rig.WriteDownloaded("Main", "Tampered = true");
        rig.Init();

        Assert.Null(rig.Env["Tampered"]);
        Assert.Contains(rig.Errors, e => e.Contains("Main.bytes", StringComparison.Ordinal) && e.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_downloaded_script_recorded_with_its_md5_in_the_local_version_file_runs()
    {
        using var rig = new LuaRig("MainRan = true");
        const string update = "Updated = true";
        rig.WriteDownloaded("Main", update);
        // The digest is taken over the script's UTF-8 bytes and must equal that of the downloaded
        // file. The record is found by its lower-case path.
        var md5 = LuaScriptStore.Md5(System.Text.Encoding.UTF8.GetBytes(update));
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "VersionFile.bytes"),
            "{\"download/xlualogic/main.bytes\":{\"AssetBundleName\":\"download/xlualogic/main.bytes\",\"MD5\":\"" + md5
            + "\",\"Size\":14,\"IsFirstData\":false,\"IsEncrypt\":false}}");
        rig.Init();

        Assert.Equal(true, rig.Env["Updated"]);
        // The shipped script must neither run nor replace the recorded update.
        Assert.Null(rig.Env["MainRan"]);
    }

    /// <summary>
    /// The contents are cut-off JSON, an array where an object is expected, fields of the wrong
    /// type and an empty file; each must give null and not an exception.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":{\"AssetBundleName\":5,\"MD5\":[]}}")]
    [InlineData("")]
    public void A_damaged_version_file_records_nothing(string content)
    {
        using var rig = new LuaRig();
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "VersionFile.bytes"), content);
        var store = new LuaScriptStore(Application.PersistentDataPath, rig.ShippedFolder);
        Assert.Null(store.RecordedMd5("Main"));
    }

    [Fact]
    public void Version_file_reader_survives_random_bytes()
    {
        using var rig = new LuaRig();
        var store = new LuaScriptStore(Application.PersistentDataPath, rig.ShippedFolder);
        // The fixed seed makes a failing round repeatable.
        var random = new Random(21);
        var seed = System.Text.Encoding.UTF8.GetBytes("{\"m\":{\"AssetBundleName\":\"download/xlualogic/main.bytes\",\"MD5\":\"ab\"}}");
        for (int i = 0; i < 300; i++)
        {
            var bytes = (byte[])seed.Clone();
            // Between one and five bytes are replaced, as the upper bound of Next is exclusive;
            // the write below then cuts the data to a random length, from nothing up to all of it.
            for (int k = random.Next(1, 6); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(Path.Combine(Application.PersistentDataPath, "VersionFile.bytes"), bytes[..random.Next(bytes.Length + 1)]);
            var md5 = store.RecordedMd5("Main");
            // Damaged data may still parse, so a value is allowed. The test mainly demands that no
            // exception escapes, and that the digest is no longer than the buffer.
            Assert.True(md5 is null || md5.Length <= bytes.Length);
        }
    }

    /// <summary>
    /// The load cases are wrapped in assert because load reports a refusal by returning nil plus a
    /// message, which pcall alone would count as success.
    /// </summary>
    [Theory]
    [InlineData("io.open('x')")]
    [InlineData("os.execute('true')")]
    [InlineData("os.getenv('HOME')")]
    [InlineData("os.remove('x')")]
    [InlineData("debug.getinfo(1)")]
    [InlineData("dofile('x')")]
    [InlineData("loadfile('x')")]
    [InlineData("package.loadlib('x', 'y')")]
    [InlineData("import('System')")]
    [InlineData("luanet.import_type('System.IO.File')")]
    [InlineData("assert(require('io'))")]
    [InlineData("assert(require('debug'))")]
    [InlineData("assert(require('luanet'))")]
    [InlineData("assert(load(string.dump(function() end)))")]
    [InlineData("assert(load(string.dump(function() end), 'b', 'b'))")]
    [InlineData("assert(require('../../outside'))")]
    [InlineData("LuaManager:GetType()")]
    [InlineData("assert(getmetatable(LuaManager).__index)")]
    [InlineData("setmetatable(LuaManager, {})")]
    [InlineData("local x = LuaManager.NoSuchMember")]
    public void Forbidden_calls_are_refused(string call)
    {
        using var rig = new LuaRig().Init();
        // pcall turns an error into false, whether the function is missing or refuses the call.
        var result = rig.Eval($"result = pcall(function() {call} end)");
        Assert.Equal(false, result);
    }

    /// <summary>
    /// The load case with its own table must put x there and leave the global nil. The coroutine
    /// case uses .NET members from a second Lua thread: it yields 0 + 5 and then returns false, as
    /// a new access is not pinned yet.
    /// </summary>
    [Theory]
    [InlineData("result = type(os.time()) == 'number' and type(os.clock()) == 'number'")]
    [InlineData("result = load('return 1 + 1')() == 2")]
    [InlineData("local env = {} ; load('x = 5', 'c', 't', env)() ; result = env.x == 5 and x == nil")]
    [InlineData("result = string.format('%d', 7) == '7' and math.floor(2.5) == 2 and #table.pack(1, 2) == 2")]
    [InlineData("result = LuaManager.LuaDataTableLife == 0 and LuaManager.DebugLog == false")]
    [InlineData("result = require('Main') ~= nil")]
    [InlineData("result = GetString('No.Such.Key') == '' and GetString('No.Such.Key', 1, 'a') == ''")]
    [InlineData("local co = coroutine.wrap(function(x) coroutine.yield(LuaManager.LuaDataTableLife + x) return CreateLuaShareAccess():IsValid() end) result = co(5) == 5 and co() == false")]
    public void What_scripts_need_stays_available(string chunk)
    {
        using var rig = new LuaRig().Init();
        Assert.Equal(true, rig.Eval(chunk));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_script_error_is_logged_with_the_script_name_and_line_and_not_raised()
    {
        // Adding nil fails on the third line, and Init must log that and return normally.
        using var rig = new LuaRig("local a = 1\nlocal b = nil\nBroken = a + b").Init();

        Assert.Contains(rig.Errors, e => e.Contains("line 3", StringComparison.Ordinal) && e.Contains("Main.bytes", StringComparison.Ordinal));
        Assert.False(rig.Manager.DoString("error('boom')"));
        Assert.Contains(rig.Errors, e => e.Contains("Lua script chunk, line 1", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Member_misuse_is_a_script_error_at_the_calling_line()
    {
        using var rig = new LuaRig().Init();
        rig.Manager.DoString("\n\nLuaManager.DebugLog = 'yes'\n");
        // With a dot instead of a colon, 1 arrives where the object belongs; the message has to
        // point to ':', which also tells this error from the one before.
        rig.Manager.DoString("\nlocal a = CreateLuaShareAccess()\na.GetInt(1)");

        Assert.Contains(rig.Errors, e => e.Contains("line 3", StringComparison.Ordinal));
        Assert.Contains(rig.Errors, e => e.Contains("line 3", StringComparison.Ordinal) && e.Contains("':'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[string \"LuaBehaviour\"]:12: attempt to index a nil value", "LuaBehaviour", 12)]
    [InlineData("Main.bytes:3: boom", "Main.bytes", 3)]
    [InlineData("no position here", null, 0)]
    public void Error_texts_give_their_source_and_line(string message, string? source, int line)
    {
        var parsed = LuaErrorText.Parse(message);
        Assert.Equal(source, parsed.Source);
        Assert.Equal(line, parsed.Line);
    }
}
