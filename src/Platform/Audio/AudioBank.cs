/*
 * Turns the JSON text of a bank into a checked, read-only list of event descriptions. Parse
 * handles the JSON document and its lifetime, Read walks the events in file order, and the two
 * small readers settle what a missing or mistyped field means. One bad event rejects the whole
 * bank with an AudioBankException, so AudioSystem.LoadBank registers nothing from it.
 */
using System.Text.Json;

namespace Platform.Audio;

/// <summary>
/// A bank: a named set of events. The file is JSON:
/// <c>{ "Events": [ { "Path": "event:/SFX/Crystal", "Sound": "chime", "Volume": 0.9, "Loop": false, "Positional": false } ] }</c>.
/// Optional per event: <c>"Bus": "Music"</c> (default <c>"Effects"</c>) and <c>"Ducks": true</c>, which lowers the
/// music while the event plays.
/// </summary>
public sealed class AudioBank
{
    private AudioBank(string name, IReadOnlyList<AudioEventDescription> events)
    {
        Name = name;
        Events = events;
    }

    public string Name { get; }
    public IReadOnlyList<AudioEventDescription> Events { get; }

    public static AudioBank Parse(string name, ReadOnlySpan<byte> data)
    {
        JsonDocument doc;
        try
        {
            // The document keeps the memory it parses, which a span cannot provide, hence the
            // copy.
            doc = JsonDocument.Parse(data.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AudioBankException($"Audio bank {name}: not valid JSON ({e.Message})", e);
        }
        using (doc)
        {
            try
            {
                // Read builds its whole list before returning, so value errors surface inside this
                // try and nothing needs the document after disposal. Its own AudioBankExceptions
                // miss the filter and pass through unchanged.
                return Read(name, doc);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                // Text that is not valid UTF-8, or a number no float can hold.
                throw new AudioBankException($"Audio bank {name}: unreadable value ({e.Message})", e);
            }
        }
    }

    private static AudioBank Read(string name, JsonDocument doc)
    {
        // The property's name doubles as the JSON key, so renaming Events changes the file format.
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty(nameof(Events), out var list) || list.ValueKind != JsonValueKind.Array)
            throw new AudioBankException($"Audio bank {name}: expected an object with an \"Events\" array");
        var events = new List<AudioEventDescription>();
        var index = 0;
        foreach (var e in list.EnumerateArray())
        {
            index++;
            // Counts from 1, as index is raised before any check.
            string Where() => $"Audio bank {name}, event {index}";
            if (e.ValueKind != JsonValueKind.Object) throw new AudioBankException($"{Where()}: expected an object");
            var path = ReadString(e, "Path") ?? throw new AudioBankException($"{Where()}: \"Path\" is missing");
            var sound = ReadString(e, "Sound") ?? throw new AudioBankException($"{Where()} ({path}): \"Sound\" is missing");
            // Checked at load because the clip is only created when the event first plays.
            if (!SoundSynth.IsKnown(sound))
                throw new AudioBankException($"{Where()} ({path}): unknown sound \"{sound}\" (known: {string.Join(", ", SoundSynth.Names)})");
            // A missing or non-number volume, such as "0.5" in quotes, becomes 1.
            var volume = e.TryGetProperty("Volume", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 1f;
            if (!float.IsFinite(volume) || volume < 0)
                throw new AudioBankException($"{Where()} ({path}): \"Volume\" must be a number of 0 or more");
            // Case matters: "music" throws, while an empty or non-string value reads as null and
            // means Effects.
            var bus = ReadString(e, "Bus") switch
            {
                null or "Effects" => AudioBus.Effects,
                "Music" => AudioBus.Music,
                _ => throw new AudioBankException($"{Where()} ({path}): \"Bus\" must be \"Music\" or \"Effects\""),
            };
            // Repeated paths are kept here; in AudioSystem's lookup the later one wins.
            events.Add(new AudioEventDescription(path, sound, volume, ReadBool(e, "Loop"), ReadBool(e, "Positional"), bus, ReadBool(e, "Ducks")));
        }
        return new AudioBank(name, events);
    }

    /// <summary>
    /// Empty text counts as absent, so an empty "Path" is reported missing.
    /// </summary>
    private static string? ReadString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;

    /// <summary>
    /// Only a literal true counts; 1 or "true" gives false.
    /// </summary>
    private static bool ReadBool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
