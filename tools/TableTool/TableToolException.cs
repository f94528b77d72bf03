namespace TableTool;

/// <summary>A source or schema the tool refuses; the message names the file and, where known, the row and column.</summary>
public sealed class TableToolException : Exception
{
    public TableToolException(string message) : base(message) { }

    public TableToolException(string message, Exception inner) : base(message, inner) { }

    public static TableToolException At(string file, int? row, string? column, string problem)
    {
        var where = file;
        if (row is not null) where += $", row {row}";
        if (column is not null) where += $", column \"{column}\"";
        return new TableToolException($"{where}: {problem}");
    }
}
