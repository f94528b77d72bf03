namespace TableTool;

/// <summary>
/// A table's shape: the row table with its fields in slot order, and the root list table whose slot 0
/// holds the vector of rows.
/// </summary>
public sealed record TableSchema(string RowName, string ListName, string VectorName, IReadOnlyList<FieldSchema> Fields)
{
    /// <summary>The number the game records when the table is loaded (the list table's <c>registered</c> attribute; 0 when absent).</summary>
    public int RegisteredNumber { get; init; }

    /// <summary>The schema's leading comment: what the table holds.</summary>
    public string? Summary { get; init; }

    /// <summary>The comment after each field's declaration, by field name.</summary>
    public IReadOnlyDictionary<string, string> FieldNotes { get; init; } = new Dictionary<string, string>();

    /// <summary>The column rows are keyed by: "Id", or "Key" for string tables; none when the table has neither.</summary>
    public FieldSchema? KeyField =>
        Fields.FirstOrDefault(f => f.Name == "Id" && f.Type == FieldType.Int)
        ?? Fields.FirstOrDefault(f => f.Name == "Key" && f.Type == FieldType.String);
}
