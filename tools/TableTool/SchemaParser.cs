using System.Text.RegularExpressions;

namespace TableTool;

/// <summary>
/// Reads the small part of the FlatBuffers schema language the table sources use: a row table of scalar,
/// string and vector fields, a list table with one vector of rows, and the root type.
/// </summary>
public static partial class SchemaParser
{
    [GeneratedRegex(@"table\s+(\w+)\s*\{([^}]*)\}", RegexOptions.Singleline)]
    private static partial Regex TablePattern();

    [GeneratedRegex(@"root_type\s+(\w+)\s*;")]
    private static partial Regex RootPattern();

    [GeneratedRegex(@"^(\w+)\s*:\s*(\[?\s*\w+\s*\]?)$")]
    private static partial Regex FieldPattern();

    public static TableSchema Parse(string text, string file)
    {
        text = Regex.Replace(text, @"//[^\n]*", "");
        var tables = new Dictionary<string, string>();
        foreach (Match m in TablePattern().Matches(text))
            tables[m.Groups[1].Value] = m.Groups[2].Value;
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
        var fields = ParseFields(rowBody, file)
            .Select((f, slot) => new FieldSchema(f.Name, ToFieldType(f.Type, file, f.Name), slot))
            .ToList();
        if (fields.Count == 0)
            throw TableToolException.At(file, null, null, $"{rowName} has no fields");
        var duplicate = fields.GroupBy(f => f.Name).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw TableToolException.At(file, null, duplicate.Key, "the field is declared twice");
        return new TableSchema(rowName, listName, listFields[0].Name, fields);
    }

    private static List<(string Name, string Type)> ParseFields(string body, string file)
    {
        var result = new List<(string, string)>();
        foreach (var raw in body.Split(';'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var m = FieldPattern().Match(line);
            if (!m.Success)
                throw TableToolException.At(file, null, null, $"cannot read the field declaration \"{line}\"");
            result.Add((m.Groups[1].Value, Regex.Replace(m.Groups[2].Value, @"\s", "")));
        }
        return result;
    }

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
