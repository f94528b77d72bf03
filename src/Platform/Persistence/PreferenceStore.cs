using System.Globalization;
using System.Text.Json;

namespace Platform.Persistence;

/// <summary>
/// Integers, floats and strings by key, kept in memory and written to one JSON file when saved. A save
/// writes a new file and renames it over the old one, so a crash leaves either version whole. A file that
/// cannot be read is reported, moved aside under a dated name and never overwritten: the store starts empty.
/// Values the file holds but the store could never write back (a float that is not finite, a string over
/// the limit) are left out, and the original file is kept aside. A file written by a newer version of the
/// format is read as far as it can be and never saved over. Safe to use from several threads.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>The version of the file format this store writes.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions s_ReadOptions = new() { MaxDepth = 16 };

    private readonly object m_Lock = new();
    private readonly object m_SaveLock = new();   // one writer of the file at a time
    private readonly Dictionary<string, object> m_Values = new(StringComparer.Ordinal);
    private readonly PreferenceLimits m_Limits;

    public PreferenceStore(string filePath, PreferenceLimits? limits = null)
    {
        FilePath = Path.GetFullPath(filePath);
        m_Limits = limits ?? PreferenceLimits.Default;
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>
    /// True when the file on disk must be left as it is: it was written by a newer version, or it is damaged
    /// and could not be moved aside. Changes then live for this session only.
    /// </summary>
    public bool IsReadOnly { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out int v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet(key, out string? v) ? v! : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>Stores a finite float; infinities and NaN cannot be written to the file and are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' must be a finite number.");
        Set(key, value);
    }

    /// <summary>Stores a string of at most <see cref="PreferenceLimits.MaxStringLength"/> characters.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > m_Limits.MaxStringLength)
            throw new ArgumentOutOfRangeException(nameof(value), value.Length,
                $"Preference '{key}' is {value.Length} characters long; at most {m_Limits.MaxStringLength} are kept.");
        Set(key, value);
    }

    public bool HasKey(string key)
    {
        lock (m_Lock) return m_Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (m_Lock)
            if (m_Values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        lock (m_Lock)
        {
            if (m_Values.Count == 0) return;
            m_Values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the values if anything changed since the last save (nothing when the store is read-only).
    /// Throws when the file cannot be written; the changes then stay pending for the next save.
    /// </summary>
    public void Save()
    {
        lock (m_SaveLock)
        {
            byte[] bytes;
            lock (m_Lock)
            {
                if (!IsDirty || IsReadOnly) return;
                bytes = Serialize();
                if (bytes.Length > m_Limits.MaxFileBytes)
                    throw new IOException($"The preferences take {bytes.Length} bytes, more than the {m_Limits.MaxFileBytes} a preference file may hold; the file on disk is left as it was.");
                IsDirty = false;
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, bytes);
            }
            catch
            {
                lock (m_Lock) IsDirty = true;
                throw;
            }
        }
    }

    private bool TryGet<T>(string key, out T? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            if (m_Values.TryGetValue(key, out var stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default;
        return false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_Lock)
        {
            if (m_Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            m_Values[key] = value;
            IsDirty = true;
        }
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            WriteSection<int>(json, "ints", static (w, k, v) => w.WriteNumber(k, v));
            WriteSection<float>(json, "floats", static (w, k, v) => w.WriteNumber(k, v));
            WriteSection<string>(json, "strings", static (w, k, v) => w.WriteString(k, v));
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection<T>(Utf8JsonWriter json, string name, Action<Utf8JsonWriter, string, T> write)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in m_Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (value is T typed) write(json, key, typed);
        json.WriteEndObject();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        var skipped = new List<string>();
        int version;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > m_Limits.MaxFileBytes)
                throw new FormatException($"it is {length} bytes long, more than the {m_Limits.MaxFileBytes} a preference file may hold");
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath), s_ReadOptions);
            version = Read(document.RootElement, skipped);
        }
        // InvalidOperationException: a key or a string that is not valid UTF-8.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            m_Values.Clear();
            KeepAside(e.Message, move: true);
            return;
        }

        if (version > FormatVersion)
        {
            // Saving would write the old format over data this version does not understand.
            IsReadOnly = true;
            ConsoleLog.LogWarning($"The preference file {FilePath} was written by a newer version of the game (format {version}); it is left as it is and this session's changes are not saved.");
            return;
        }
        if (skipped.Count > 0)
        {
            // The readable values are kept; the file is kept aside whole so that nothing it held is lost.
            KeepAside(string.Join("; ", skipped), move: false);
            IsDirty = !IsReadOnly;
        }
    }

    /// <summary>Reads the file's values into the store; returns the format version (1 when the file names none).</summary>
    private int Read(JsonElement root, List<string> skipped)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file does not hold a JSON object");
        int version = 1;
        if (root.TryGetProperty("version", out var versionNode) && !(versionNode.ValueKind == JsonValueKind.Number && versionNode.TryGetInt32(out version)))
            throw new FormatException("\"version\" is not a whole number");

        // Duplicate keys are allowed by the reader: the last one wins.
        foreach (var (key, node) in Section(root, "ints"))
        {
            if (node.ValueKind == JsonValueKind.Number && node.TryGetInt32(out int i)) m_Values[key] = i;
            else skipped.Add($"ints.{key} is not a 32-bit whole number");
        }
        foreach (var (key, node) in Section(root, "floats"))
        {
            if (node.ValueKind == JsonValueKind.Number && node.TryGetSingle(out float f) && float.IsFinite(f)) m_Values[key] = f;
            else skipped.Add($"floats.{key} is not a finite number");
        }
        foreach (var (key, node) in Section(root, "strings"))
        {
            if (node.ValueKind != JsonValueKind.String) skipped.Add($"strings.{key} is not a string");
            else if (node.GetString() is { } s && s.Length <= m_Limits.MaxStringLength) m_Values[key] = s;
            else skipped.Add($"strings.{key} is longer than {m_Limits.MaxStringLength} characters");
        }
        return version;
    }

    private static IEnumerable<(string Key, JsonElement Value)> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section) || section.ValueKind == JsonValueKind.Null)
            return Array.Empty<(string, JsonElement)>();
        if (section.ValueKind != JsonValueKind.Object)
            throw new FormatException($"\"{name}\" is not an object");
        return section.EnumerateObject().Select(p => (p.Name, p.Value)).ToList();
    }

    /// <summary>
    /// Moves (or copies) the file aside under a dated name and reports it. When that is impossible (a
    /// read-only directory) the file stays where it is, untouched, and the store becomes read-only.
    /// </summary>
    private void KeepAside(string reason, bool move)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{FilePath}.damaged-{stamp}-{n}";
        try
        {
            if (move) File.Move(FilePath, aside, overwrite: false);
            else File.Copy(FilePath, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            ConsoleLog.LogWarning($"The preference file {FilePath} is damaged ({reason}) and could not be kept aside ({e.Message}); it is left as it is and this session's changes are not saved.");
            return;
        }
        ConsoleLog.LogError(move
            ? $"The preference file {FilePath} is damaged ({reason}); it was moved to {aside} and the preferences start empty."
            : $"The preference file {FilePath} holds values that cannot be kept ({reason}); they were left out and the file as it was is kept in {aside}.");
    }
}
