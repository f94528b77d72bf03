namespace Corvel.DataTable;

/// <summary>
/// Every field of a table's rows, for the verifier to check a whole vector of rows in one loop, and the
/// whole-number field rows are found by (its vtable offset; 0 for none), read as each row passes.
/// </summary>
public sealed class RowLayout
{
    public RowLayout(short keyField, params RowField[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (keyField != 0 && !Array.Exists(fields, f => f.VOffset == keyField && f.Kind == RowFieldKind.Word))
            throw new ArgumentException("The key must be one of the four-byte fields.", nameof(keyField));
        KeyField = keyField;
        All = (RowField[])fields.Clone();
    }

    public short KeyField { get; }

    public IReadOnlyList<RowField> Fields => All;

    internal RowField[] All { get; }
}
