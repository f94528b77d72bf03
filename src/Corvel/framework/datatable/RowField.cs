namespace Corvel.DataTable;

/// <summary>A field of a row table: its vtable offset and how it is stored.</summary>
public readonly record struct RowField(short VOffset, RowFieldKind Kind);
