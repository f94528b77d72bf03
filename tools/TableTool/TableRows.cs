/*
 * Parses the JSON text into a document, checks that its root is an array, and walks the rows in
 * source order. Each member is looked up among the schema's fields and passed to the converter,
 * which boxes it as the exact .NET type the table writer later unboxes. The first misfit ends the
 * read with an exception naming file, row and column, so a caller gets a complete list or none.
 */
using System.Globalization;
using System.Text.Json;

namespace TableTool;

/// <summary>
/// Reads a table source: a JSON array of row objects whose members are the schema's field names. A member
/// left out is an absent field (read as its default); anything else that does not fit the schema is refused.
/// </summary>
public static class TableRows
{
    public static List<Dictionary<string, object>> Read(string json, TableSchema schema, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so a reported 4 becomes 5; when the parser gives no
            // line, the number is left out.
            throw TableToolException.At(file, e.LineNumber is { } l ? (int)l + 1 : null, null, $"not valid JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw TableToolException.At(file, null, null, "the source must be a JSON array of rows");
            // Names match by exact case: "id" does not find a field "Id" and is refused as an
            // unknown column.
            var fields = schema.Fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
            var rows = new List<Dictionary<string, object>>();
            var rowNumber = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                // Counted before any check, so messages number the rows from 1.
                rowNumber++;
                if (element.ValueKind != JsonValueKind.Object)
                    throw TableToolException.At(file, rowNumber, null, "a row must be a JSON object");
                var row = new Dictionary<string, object>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    if (!fields.TryGetValue(member.Name, out var field))
                        throw TableToolException.At(file, rowNumber, member.Name, $"the column is not in {schema.RowName}'s schema");
                    // If a row names the same member twice, the later value overwrites the earlier
                    // one. A JSON null is not treated as absent: no field type accepts it, so it
                    // is refused.
                    row[field.Name] = Convert(member.Value, field, file, rowNumber);
                }
                rows.Add(row);
            }
            return rows;
        }
    }

    /// <summary>
    /// The kind is tested before each TryGet call because those throw on a value that is not a
    /// number. Results hold no reference to the JSON document, which is disposed when Read returns.
    /// </summary>
    private static object Convert(JsonElement value, FieldSchema field, string file, int row)
    {
        TableToolException Bad(string expected) =>
            TableToolException.At(file, row, field.Name, $"expected {expected}, found {Describe(value)}");

        switch (field.Type)
        {
            case FieldType.Int:
                // Only whole-number notation passes: 7 is read, while 7.0 and 3000000000 are
                // refused.
                return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw Bad("a 32-bit integer");
            case FieldType.Sbyte:
                return value.ValueKind == JsonValueKind.Number && value.TryGetSByte(out var b) ? b : throw Bad("an integer from -128 to 127");
            case FieldType.Bool:
                return value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Bad("true or false"),
                };
            case FieldType.Float:
                // A number too large for a float, such as 1e40, can parse as infinity, so
                // finiteness is checked separately.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                throw Bad("a finite number");
            case FieldType.String:
                return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Bad("a string");
            case FieldType.IntVector:
                if (value.ValueKind != JsonValueKind.Array) throw Bad("an array of integers");
                // ToArray runs the lazy query here, so a bad element throws at once and the
                // elements are read while the document is still open.
                return value.EnumerateArray()
                    .Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) ? n : throw Bad("an array of integers"))
                    .ToArray();
            case FieldType.StringVector:
                if (value.ValueKind != JsonValueKind.Array) throw Bad("an array of strings");
                return value.EnumerateArray()
                    .Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Bad("an array of strings"))
                    .ToArray();
            default:
                // Reached only by a field type without a case above; a new type needs one here and
                // matching handling in TableWriter.
                throw new InvalidOperationException(field.Type.ToString());
        }
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        _ => value.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}
