/*
 * Builds the buffer from the inside out: for each row the strings and vectors, then the row table,
 * then the vector of rows, and last the root table. FlatBuffers forbids starting one object while
 * another is open, so offsets are collected in arrays until the object that needs them is written.
 * Compression is a separate step over the finished bytes.
 */
using System.IO.Compression;
using Google.FlatBuffers;

namespace TableTool;

/// <summary>
/// Writes a table file: one FlatBuffers buffer (root list table, slot 0 the vector of rows) inside a zlib stream.
/// </summary>
public static class TableWriter
{
    /// <summary>
    /// Field slots must be distinct and run from 0 to the field count minus 1, since they index the
    /// offset array and the table's slots. Each value must have the boxed type TableRows produces,
    /// as unboxing to another type throws.
    /// </summary>
    public static byte[] BuildBuffer(TableSchema schema, IReadOnlyList<Dictionary<string, object>> rows)
    {
        var builder = new FlatBufferBuilder(1024);
        var rowOffsets = new Offset<Table>[rows.Count];
        var fieldOffsets = new int[schema.Fields.Count];
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            // Strings and vectors must be written before the table that points at them.
            foreach (var field in schema.Fields)
            {
                // The array is shared by all rows, so a slot is cleared before this row's offset
                // goes in.
                fieldOffsets[field.Slot] = 0;
                if (!row.TryGetValue(field.Name, out var value)) continue;
                fieldOffsets[field.Slot] = field.Type switch
                {
                    FieldType.String => builder.CreateString((string)value).Value,
                    FieldType.IntVector => CreateIntVector(builder, (int[])value),
                    FieldType.StringVector => CreateStringVector(builder, (string[])value),
                    _ => 0,
                };
            }
            builder.StartTable(schema.Fields.Count);
            foreach (var field in schema.Fields)
            {
                if (!row.TryGetValue(field.Name, out var value)) continue;
                switch (field.Type)
                {
                    // The last argument is the default: a value equal to it is not stored, so an
                    // explicit 0 reads back just like an absent field.
                    case FieldType.Int: builder.AddInt(field.Slot, (int)value, 0); break;
                    case FieldType.Sbyte: builder.AddSbyte(field.Slot, (sbyte)value, 0); break;
                    case FieldType.Bool: builder.AddBool(field.Slot, (bool)value, false); break;
                    case FieldType.Float: builder.AddFloat(field.Slot, (float)value, 0); break;
                    default: builder.AddOffset(field.Slot, fieldOffsets[field.Slot], 0); break;
                }
            }
            rowOffsets[r] = new Offset<Table>(builder.EndTable());
        }
        var vector = builder.CreateVectorOfTables(rowOffsets);
        builder.StartTable(1);
        builder.AddOffset(0, vector.Value, 0);
        builder.Finish(builder.EndTable());
        return builder.SizedByteArray();
    }

    public static byte[] Compress(byte[] buffer)
    {
        using var output = new MemoryStream();
        // The inner using must end before ToArray, because disposing the zlib stream writes out
        // the remaining data and the closing checksum.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(buffer);
        return output.ToArray();
    }

    private static int CreateIntVector(FlatBufferBuilder builder, int[] values)
    {
        builder.StartVector(sizeof(int), values.Length, sizeof(int));
        // The builder fills its buffer from the end towards the start, so adding 3, 2, 1 makes the
        // vector read 1, 2, 3.
        for (var i = values.Length - 1; i >= 0; i--) builder.AddInt(values[i]);
        return builder.EndVector().Value;
    }

    private static int CreateStringVector(FlatBufferBuilder builder, string[] values)
    {
        // ToArray forces every string to be written now, before StartVector opens the vector that
        // will hold their offsets.
        var offsets = values.Select(v => builder.CreateString(v).Value).ToArray();
        builder.StartVector(sizeof(int), offsets.Length, sizeof(int));
        for (var i = offsets.Length - 1; i >= 0; i--) builder.AddOffset(offsets[i]);
        return builder.EndVector().Value;
    }
}
