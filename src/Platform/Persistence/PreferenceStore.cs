using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Persistence;

/// <summary>
/// Integers, floats and strings by key, kept in memory and written to one JSON file when saved. A save
/// writes a new file and renames it over the old one, so a crash leaves either version whole. A file that
/// cannot be read is reported, moved aside under a dated name and never overwritten: the store starts empty.
/// Safe to use from several threads.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly object m_Lock = new();
    private readonly object m_SaveLock = new();   // one writer of the file at a time
    private readonly Dictionary<string, object> m_Values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out int v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet(key, out string? v) ? v! : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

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

    /// <summary>Writes the values if anything changed since the last save.</summary>
    public void Save()
    {
        lock (m_SaveLock)
        {
            string text;
            lock (m_Lock)
            {
                if (!IsDirty) return;
                text = Serialize();
                IsDirty = false;
            }
            try
            {
                AtomicFile.WriteAllText(FilePath, text);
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

    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in m_Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new FormatException("the file does not hold a JSON object");
            foreach (var (key, node) in Section(root, "ints"))
                m_Values[key] = node!.GetValue<int>();
            foreach (var (key, node) in Section(root, "floats"))
                m_Values[key] = node!.GetValue<float>();
            foreach (var (key, node) in Section(root, "strings"))
                m_Values[key] = node!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException)
        {
            m_Values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (int n = 2; File.Exists(aside); n++)
                aside = $"{FilePath}.damaged-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{n}";
            File.Move(FilePath, aside, overwrite: false);
            ConsoleLog.LogError($"The preference file {FilePath} is damaged ({e.Message}); it was moved to {aside} and the preferences start empty.");
        }
    }

    private static JsonObject Section(JsonObject root, string name) => root[name] switch
    {
        null => new JsonObject(),
        JsonObject section => section,
        _ => throw new FormatException($"\"{name}\" is not an object"),
    };
}
