namespace TableTool;

/// <summary>One column of a row table; its slot is its position in the schema.</summary>
public sealed record FieldSchema(string Name, FieldType Type, int Slot);
