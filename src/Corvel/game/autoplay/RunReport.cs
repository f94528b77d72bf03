using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Corvel.Autoplay;

/// <summary>
/// How one autoplayed run ended. <see cref="FinishStack"/> is the stack that crossed the finish line (0 when
/// none did): more cubes than the staircase has steps reach its end, a perfect finish. <see cref="Frames"/> and
/// <see cref="Seconds"/> span the run, from the start tap to the result.
/// </summary>
public sealed record RunReport(int Level, bool Victory, bool Perfect, int Multiplier, int Crystals, int MaxStack, int FinishStack, int Frames, float Seconds)
{
    public string Result => Victory ? "Victory" : "Failure";

    /// <summary>The report as one line of JSON, keys in a fixed order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Level);
            json.WriteString("result", Result);
            json.WriteBoolean("perfect", Perfect);
            json.WriteNumber("multiplier", Multiplier);
            json.WriteNumber("crystals", Crystals);
            json.WriteNumber("maxStack", MaxStack);
            json.WriteNumber("finishStack", FinishStack);
            json.WriteNumber("frames", Frames);
            json.WriteNumber("seconds", Math.Round((double)Seconds, 3));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {Result}{(Perfect ? " (perfect)" : "")}, x{Multiplier}, {Crystals} crystals, stack up to {MaxStack}, {FinishStack} at the finish, {Frames} frames, {Seconds:0.00} s");
}
