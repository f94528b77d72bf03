/*
 * Stores the key as a JSON array of numbers, where the serializer's default for byte[] is a Base64
 * string. Faults are thrown as JsonException, which ParamsSettingsLoader turns into its own error.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvel.Core;

/// <summary>Reads the scramble key as a JSON array of byte values and insists on its exact length.</summary>
internal sealed class ScrambleKeyConverter : JsonConverter<byte[]>
{
    public override byte[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"expected an array of {SecurityUtil.KeyLength} byte values");
        var bytes = new List<byte>(SecurityUtil.KeyLength);
        // Ends with the reader on the closing bracket, where the serializer expects a converter to
        // stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The token type is tested first because TryGetByte throws on a non-number; for 256,
            // -1 or 1.5 it returns false.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out byte value))
                throw new JsonException("every value of the scramble key must be a whole number from 0 to 255");
            bytes.Add(value);
        }
        if (bytes.Count != SecurityUtil.KeyLength)
            throw new JsonException($"the scramble key has {bytes.Count} values, it needs {SecurityUtil.KeyLength}");
        return bytes.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (byte b in value)
            writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}
