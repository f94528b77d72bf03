/*
 * Turns version files into ordered bundle records and back. ParseService and ParseLocal both go
 * through Open, which bounds and parses the bytes, and then ReadRecords, which checks each member
 * with ReadRecord. One bad record throws VersionFileException, so a caller gets the complete set
 * or nothing. WriteLocal and WriteService share WriteRecords, whose member names and fields must
 * stay in step with what ReadRecord demands. The class keeps no state between calls.
 */
using System.Text.Json;

namespace Corvel.Resource;

/// <summary>
/// Reads version files: the local one (one member per bundle, named by its path, holding its record) and the
/// service's one, which wraps the same object as "AssetBundles" beside its version text ("Version"). Both
/// come from outside the program, so every record is checked: a safe bundle path that matches its member's
/// name, an MD5 of 32 hex digits, a size; anything else makes the whole file invalid, named.
/// </summary>
public static class VersionFile
{
    public const string ServiceFileName = "VersionFile.json";
    public const int MaxRecords = 10_000;
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes. Open enforces it on parsing, VersionCheck passes it as the
    /// response limit, and ServiceVersionCache adds room for its tag line to it.
    /// </summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The service's version text and records.</summary>
    public static (string Version, OrderedDictionary<string, AssetBundleInfoEntity> Records) ParseService(ReadOnlySpan<byte> utf8)
    {
        // The document is disposed on return, so nothing handed back may refer to its elements;
        // the version and the records hold strings and numbers copied out of it.
        using var document = Open(utf8);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new VersionFileException("the service's version file is not a JSON object");
        if (!root.TryGetProperty("Version", out var version) || version.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(version.GetString()))
            throw new VersionFileException("the service's version file has no \"Version\" text");
        if (!root.TryGetProperty("AssetBundles", out var bundles))
            throw new VersionFileException("the service's version file has no \"AssetBundles\" object");
        var text = version.GetString()!;
        if (text.Length > 64) throw new VersionFileException("the service's \"Version\" is longer than 64 characters");
        return (text, ReadRecords(bundles));
    }

    /// <summary>The local version file's records, in the file's order.</summary>
    public static OrderedDictionary<string, AssetBundleInfoEntity> ParseLocal(ReadOnlySpan<byte> utf8)
    {
        using var document = Open(utf8);
        return ReadRecords(document.RootElement);
    }

    /// <summary>The local file's text: one compact object, a member per record in the given order.</summary>
    public static string WriteLocal(IEnumerable<KeyValuePair<string, AssetBundleInfoEntity>> records)
    {
        using var buffer = new MemoryStream();
        // The writer's own using block ends before the buffer is read, because disposing it
        // flushes the last JSON; without that the text could be cut short.
        using (var json = new Utf8JsonWriter(buffer))
            WriteRecords(json, records);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The service's file's text: the version and the records in the local file's form.</summary>
    public static string WriteService(string version, IEnumerable<AssetBundleInfoEntity> records)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("Version", version);
            json.WritePropertyName("AssetBundles");
            // The member name is taken from the record itself, so the two names agree as
            // ReadRecord requires.
            WriteRecords(json, records.Select(r => KeyValuePair.Create(r.AssetBundleName, r)));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteRecords(Utf8JsonWriter json, IEnumerable<KeyValuePair<string, AssetBundleInfoEntity>> records)
    {
        json.WriteStartObject();
        foreach (var (name, entity) in records)
        {
            // The key becomes the member name. If it differed from the entity's AssetBundleName,
            // the written file would be rejected as a whole when read back.
            json.WriteStartObject(name);
            json.WriteString("AssetBundleName", entity.AssetBundleName);
            json.WriteString("MD5", entity.MD5);
            json.WriteNumber("Size", entity.Size);
            json.WriteBoolean("IsFirstData", entity.IsFirstData);
            json.WriteBoolean("IsEncrypt", entity.IsEncrypt);
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    private static JsonDocument Open(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes) throw new VersionFileException($"the version file is larger than {MaxBytes} bytes");
        // Checked up front because the JSON parser may accept malformed bytes inside a string and
        // fail only later, when the string is read, with an exception callers do not expect.
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new VersionFileException("the version file is not UTF-8 text");
        try
        {
            // The document keeps using the memory it was given, which a span cannot provide, hence
            // the copy. The service's file nests three objects deep (root, AssetBundles, record),
            // well within 8.
            return JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new VersionFileException("the version file is not valid JSON: " + e.Message.Split(" Path:")[0], e);
        }
    }

    private static OrderedDictionary<string, AssetBundleInfoEntity> ReadRecords(JsonElement bundles)
    {
        if (bundles.ValueKind != JsonValueKind.Object) throw new VersionFileException("the bundle records are not a JSON object");
        // Ordinal comparison keeps paths that differ only in case as separate bundles.
        var records = new OrderedDictionary<string, AssetBundleInfoEntity>(StringComparer.Ordinal);
        foreach (var member in bundles.EnumerateObject())
        {
            // Tested before the add, so 10,000 records pass and a further member throws.
            if (records.Count >= MaxRecords) throw new VersionFileException($"the version file lists more than {MaxRecords} bundles");
            var record = ReadRecord(member.Name, member.Value);
            // Enumeration yields repeated JSON members one by one, so a duplicate surfaces here
            // instead of silently replacing the first.
            if (!records.TryAdd(member.Name, record)) throw new VersionFileException($"the bundle \"{member.Name}\" is listed twice");
        }
        return records;
    }

    private static AssetBundleInfoEntity ReadRecord(string name, JsonElement value)
    {
        // Runs first, so later messages can quote the name whole: it has at most 260 characters by
        // then. Only this message needs Short.
        if (!BundlePath.IsSafe(name) || name.Length > 260) throw new VersionFileException($"the bundle path \"{Short(name)}\" is not a relative path inside the store");
        if (value.ValueKind != JsonValueKind.Object) throw new VersionFileException($"the record of \"{name}\" is not an object");
        string? recordName = String(value, "AssetBundleName");
        // A missing or non-text AssetBundleName arrives as null and is refused here too.
        if (recordName != name) throw new VersionFileException($"the record of \"{name}\" names another bundle");
        string md5 = String(value, "MD5") ?? "";
        if (md5.Length != 32 || !md5.All(Uri.IsHexDigit)) throw new VersionFileException($"the MD5 of \"{name}\" is not 32 hex digits");
        // The kind is tested first because TryGetUInt64 throws on a non-number. It returns false
        // for -1, 1.5 or a value beyond 64 bits; 0 is accepted.
        if (!value.TryGetProperty("Size", out var size) || size.ValueKind != JsonValueKind.Number || !size.TryGetUInt64(out var bytes))
            throw new VersionFileException($"the size of \"{name}\" is not a whole number of bytes");
        return new AssetBundleInfoEntity
        {
            AssetBundleName = name,
            MD5 = md5.ToLowerInvariant(),
            Size = bytes,
            IsFirstData = Bool(value, "IsFirstData", name),
            IsEncrypt = Bool(value, "IsEncrypt", name),
        };
    }

    private static string? String(JsonElement value, string name) =>
        value.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.String ? member.GetString() : null;

    /// <summary>
    /// An absent flag counts as false, but one that is present with another kind, even null or
    /// "true" in quotes, invalidates the file.
    /// </summary>
    private static bool Bool(JsonElement value, string name, string bundle)
    {
        if (!value.TryGetProperty(name, out var member)) return false;
        return member.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new VersionFileException($"\"{name}\" of \"{bundle}\" is not true or false"),
        };
    }

    private static string Short(string text) => text.Length > 60 ? text[..60] + "…" : text;
}
