namespace TableTool;

/// <summary>The column types a table schema may use.</summary>
public enum FieldType
{
    Int,
    Sbyte,
    Bool,
    Float,
    String,
    IntVector,
    StringVector,
}
