/*
 * Turns the text of one schema file into a TableSchema using regular expressions. Parse collects
 * the comments, strips them, and gathers the table bodies by name. From there it follows the
 * names: root_type gives the list table, whose single vector gives the row table, whose fields
 * become the columns. What it cannot read or find is thrown as a TableToolException naming the
 * file, so a caller gets a complete schema or none.
 */
using System.Text.RegularExpressions;

namespace TableTool;

/// <summary>
/// Reads the small part of the FlatBuffers schema language the table sources use: a row table of scalar,
/// string and vector fields, a list table with one vector of rows (its attribute <c>registered</c> is the
/// number the game records for the table), attribute declarations, and the root type.
/// </summary>
public static partial class SchemaParser
{
    /// <summary>
    /// Groups are the name, the attributes (empty without parentheses) and the body. The body ends
    /// at the first closing brace, so comments must be gone before this runs: a brace inside one
    /// would cut the table short.
    /// </summary>
    [GeneratedRegex(@"table\s+(\w+)\s*(?:\(([^)]*)\))?\s*\{([^}]*)\}", RegexOptions.Singleline)]
    private static partial Regex TablePattern();

    /// <summary>
    /// The minus sign is accepted so that "registered: -1" reaches the range check and is reported,
    /// instead of being passed over as some other attribute.
    /// </summary>
    [GeneratedRegex(@"^\s*(\w+)\s*:\s*(-?\d+)\s*$")]
    private static partial Regex AttributePattern();

    /// <summary>
    /// From "hp:int; // Hit points" this takes the name hp and the note "Hit points", without
    /// trailing blanks.
    /// </summary>
    [GeneratedRegex(@"^\s*(\w+)\s*:[^;]*;\s*//\s*(.+?)\s*$", RegexOptions.Multiline)]
    private static partial Regex FieldNotePattern();

    [GeneratedRegex(@"root_type\s+(\w+)\s*;")]
    private static partial Regex RootPattern();

    /// <summary>
    /// Must match the whole declaration, so a default value such as "hp:int = 5" is refused.
    /// </summary>
    [GeneratedRegex(@"^(\w+)\s*:\s*(\[?\s*\w+\s*\]?)$")]
    private static partial Regex FieldPattern();

    public static TableSchema Parse(string text, string file)
    {
        // The summary and the notes live in comments, so both are read before the comments are
        // removed below.
        var summary = LeadingComment(text);
        var notes = new Dictionary<string, string>(StringComparer.Ordinal);
        // Notes are keyed by field name alone, over all tables in the file; for a repeated name
        // TryAdd keeps the first.
        foreach (Match m in FieldNotePattern().Matches(text))
            notes.TryAdd(m.Groups[1].Value, m.Groups[2].Value);
        text = Regex.Replace(text, @"//[^\n]*", "");
        var tables = new Dictionary<string, string>();
        var attributes = new Dictionary<string, string>();
        foreach (Match m in TablePattern().Matches(text))
        {
            tables[m.Groups[1].Value] = m.Groups[3].Value;
            attributes[m.Groups[1].Value] = m.Groups[2].Value;
        }
        var root = RootPattern().Match(text);
        if (!root.Success)
            throw TableToolException.At(file, null, null, "the schema has no root_type");
        var listName = root.Groups[1].Value;
        if (!tables.TryGetValue(listName, out var listBody))
            throw TableToolException.At(file, null, null, $"the root type {listName} is not declared");
        var listFields = ParseFields(listBody, file);
        if (listFields.Count != 1 || !listFields[0].Type.StartsWith('['))
            throw TableToolException.At(file, null, null, $"{listName} must hold exactly one vector of rows");
        var rowName = listFields[0].Type.Trim('[', ']', ' ');
        if (!tables.TryGetValue(rowName, out var rowBody))
            throw TableToolException.At(file, null, null, $"the row type {rowName} is not declared");
        // The slot is the position in the declaration, from 0: "id:int; name:string;" gives id
        // slot 0 and name slot 1. Reordering fields in the source therefore changes their slots.
        var fields = ParseFields(rowBody, file)
            .Select((f, slot) => new FieldSchema(f.Name, ToFieldType(f.Type, file, f.Name), slot))
            .ToList();
        if (fields.Count == 0)
            throw TableToolException.At(file, null, null, $"{rowName} has no fields");
        var duplicate = fields.GroupBy(f => f.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw TableToolException.At(file, null, duplicate.Key, "the field is declared twice");
        return new TableSchema(rowName, listName, listFields[0].Name, fields)
        {
            RegisteredNumber = RegisteredNumber(attributes[listName], file, listName),
            Summary = summary,
            FieldNotes = notes,
        };
    }

    // "(registered: 5)" on the list table; other attributes are left to FlatBuffers.
    private static int RegisteredNumber(string attributes, string file, string listName)
    {
        foreach (var part in attributes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var m = AttributePattern().Match(part);
            if (!m.Success || m.Groups[1].Value != "registered") continue;
            if (!ushort.TryParse(m.Groups[2].Value, out var number))
                throw TableToolException.At(file, null, null, $"the registered number of {listName} must be from 0 to 65535");
            return number;
        }
        // Without the attribute the number is 0, the same as for an explicit "registered: 0".
        return 0;
    }

    private static string? LeadingComment(string text)
    {
        // Only the first line that is not blank counts; if it is no comment, the summary is null.
        var first = text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);
        return first is not null && first.StartsWith("//", StringComparison.Ordinal) ? first[2..].Trim() : null;
    }

    private static List<(string Name, string Type)> ParseFields(string body, string file)
    {
        var result = new List<(string, string)>();
        // The blank piece after the last semicolon is skipped, so that semicolon may also be left
        // out.
        foreach (var raw in body.Split(';'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var m = FieldPattern().Match(line);
            if (!m.Success)
                throw TableToolException.At(file, null, null, $"cannot read the field declaration \"{line}\"");
            // Blanks are removed so that "[ int ]" becomes "[int]", the form ToFieldType compares
            // with.
            result.Add((m.Groups[1].Value, Regex.Replace(m.Groups[2].Value, @"\s", "")));
        }
        return result;
    }

    /// <summary>
    /// Both byte and sbyte give Sbyte, because a FlatBuffers byte is signed. A new column type
    /// needs a case here as well as in FieldType.
    /// </summary>
    private static FieldType ToFieldType(string type, string file, string field) => type switch
    {
        "int" => FieldType.Int,
        "byte" => FieldType.Sbyte,
        "sbyte" => FieldType.Sbyte,
        "bool" => FieldType.Bool,
        "float" => FieldType.Float,
        "string" => FieldType.String,
        "[int]" => FieldType.IntVector,
        "[string]" => FieldType.StringVector,
        _ => throw TableToolException.At(file, null, field, $"the type {type} is not supported"),
    };
}
