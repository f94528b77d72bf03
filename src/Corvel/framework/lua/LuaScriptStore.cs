using System.Security.Cryptography;
using System.Text.Json;

namespace Corvel.Lua;

/// <summary>
/// Where scripts come from and whether they may run. Scripts live in the download folder of the data path;
/// the game ships its own under "Lua" in the content folder and copies each there when it is missing. A file
/// of the download folder runs only when its MD5 is that of the script the game ships under the same name,
/// or the one the local version file records for it (a verified download).
/// </summary>
public sealed class LuaScriptStore
{
    public const string ScriptExtension = ".bytes";
    public const string ShippedExtension = ".lua";
    /// <summary>Largest script read; a bigger file is refused rather than read whole.</summary>
    public const int MaxScriptBytes = 1 << 20;
    /// <summary>Largest version file read for script records.</summary>
    public const int MaxVersionFileBytes = 8 << 20;

    public LuaScriptStore(string dataPath, string shippedFolder)
    {
        DataPath = dataPath;
        DownloadFolder = Path.GetFullPath(Path.Combine(dataPath, "Download", "xLuaLogic"));
        ShippedFolder = shippedFolder;
    }

    public string DataPath { get; }
    public string DownloadFolder { get; }
    public string ShippedFolder { get; }

    /// <summary>The game's own scripts in the content folder.</summary>
    public static string DefaultShippedFolder => Path.Combine(ApplicationInfo.ContentPath, "Lua");

    /// <summary>The local version file's name for a script of the download folder: "download/xlualogic/main.bytes".</summary>
    public static string VersionFileName(string scriptName) => "download/xlualogic/" + scriptName.ToLowerInvariant() + ScriptExtension;

    /// <summary>Copies every shipped script that the download folder lacks; present files are kept (they may be updates).</summary>
    public void InstallShipped()
    {
        if (!Directory.Exists(ShippedFolder)) return;
        Directory.CreateDirectory(DownloadFolder);
        foreach (var file in Directory.GetFiles(ShippedFolder, "*" + ShippedExtension))
        {
            var target = Path.Combine(DownloadFolder, Path.GetFileNameWithoutExtension(file) + ScriptExtension);
            if (!File.Exists(target)) AtomicFile.WriteAllBytes(target, File.ReadAllBytes(file));
        }
    }

    /// <summary>
    /// The full path of a script file named by a search template, or null when it would lie outside the
    /// download folder (a name with "..", or a search path a script pointed elsewhere).
    /// </summary>
    public string? Resolve(string file)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (ArgumentException) { return null; }
        catch (NotSupportedException) { return null; }
        catch (PathTooLongException) { return null; }
        return full.StartsWith(DownloadFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Reads a script of the download folder and checks it; returns its bytes, or null with the reason it may
    /// not run.
    /// </summary>
    public byte[]? ReadVerified(string fullPath, out string? refusal)
    {
        refusal = null;
        var info = new FileInfo(fullPath);
        if (!info.Exists) { refusal = "missing"; return null; }
        if (info.Length > MaxScriptBytes) { refusal = $"larger than {MaxScriptBytes} bytes"; return null; }
        var bytes = File.ReadAllBytes(fullPath);
        var name = Path.GetFileNameWithoutExtension(fullPath);
        var md5 = Md5(bytes);
        if (ShippedMd5(name) is { } shipped && shipped == md5) return bytes;
        if (RecordedMd5(name) is { } recorded && string.Equals(recorded, md5, StringComparison.OrdinalIgnoreCase)) return bytes;
        refusal = $"its MD5 {md5} matches neither the script the game ships nor the local version file";
        return null;
    }

    /// <summary>A script by name ("Main"), verified, or null with the reason.</summary>
    public byte[]? ReadScript(string name, out string? refusal)
    {
        var path = Resolve(Path.Combine(DownloadFolder, name + ScriptExtension));
        if (path is null) { refusal = "not a script name"; return null; }
        return ReadVerified(path, out refusal);
    }

    /// <summary>The digest the version file records: MD5 is its format, used to match files, not as a secret.</summary>
#pragma warning disable CA5351
    public static string Md5(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
#pragma warning restore CA5351

    private string? ShippedMd5(string name)
    {
        var file = Path.Combine(ShippedFolder, name + ShippedExtension);
        // The name comes from a file of the download folder, so it has no separators; still, stay in the folder.
        if (Path.GetDirectoryName(Path.GetFullPath(file)) != Path.GetFullPath(ShippedFolder).TrimEnd(Path.DirectorySeparatorChar)) return null;
        return File.Exists(file) ? Md5(File.ReadAllBytes(file)) : null;
    }

    /// <summary>The MD5 the local version file records for the script, or null (no file, no record, a damaged file).</summary>
    public string? RecordedMd5(string name)
    {
        var path = Path.Combine(DataPath, Corvel.Resource.LocalAssetsManager.VersionFileName);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > MaxVersionFileBytes) return null;
        var key = VersionFileName(name);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Object) continue;
                if (!member.Value.TryGetProperty("AssetBundleName", out var bundle) || bundle.ValueKind != JsonValueKind.String) continue;
                if (!string.Equals(bundle.GetString(), key, StringComparison.OrdinalIgnoreCase)) continue;
                return member.Value.TryGetProperty("MD5", out var md5) && md5.ValueKind == JsonValueKind.String ? md5.GetString() : null;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Invalid UTF-8 inside a string surfaces as InvalidOperationException when it is read.
            ConsoleLog.LogWarning($"The version file {path} cannot be read for script records: {e.Message}");
        }
        return null;
    }
}
