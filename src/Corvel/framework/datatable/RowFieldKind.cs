namespace Corvel.DataTable;

/// <summary>How a row field is stored, as far as checking it goes.</summary>
public enum RowFieldKind : byte
{
    /// <summary>One byte in the table (a small whole number or a flag).</summary>
    Byte,
    /// <summary>Four bytes in the table, 4-aligned (a whole number or a float).</summary>
    Word,
    /// <summary>An offset to a string.</summary>
    String,
    /// <summary>An offset to a vector of four-byte numbers.</summary>
    WordVector,
    /// <summary>An offset to a vector of offsets to strings.</summary>
    StringVector,
}
