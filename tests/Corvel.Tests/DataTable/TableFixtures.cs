using System.IO.Compression;
using System.Reflection;
using Google.FlatBuffers;
using TableTool;

namespace Corvel.Tests.DataTable;

/// <summary>Table files made by the table tool from the shipped schemas, and reading them back through the accessors.</summary>
internal static class TableFixtures
{
    public static string SourceDirectory => Path.Combine(AppContext.BaseDirectory, "content", "DataTables");
    public static string BuiltDirectory => Path.Combine(AppContext.BaseDirectory, "content", "Resources", "DataTable");

    public static TableSchema Schema(string table) =>
        SchemaParser.Parse(File.ReadAllText(Path.Combine(SourceDirectory, table + ".fbs")), table + ".fbs");

    public static byte[] Compile(string table, string json) =>
        new TableCompiler(TextWriter.Null).Compile(Schema(table), json, table + ".json");

    public static byte[] Inflate(byte[] file)
    {
        using var input = new ZLibStream(new MemoryStream(file), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    public static Type ListType(string table) => typeof(Corvel.DataTable.Sys_Audio).Assembly.GetType($"Corvel.DataTable.{table}List", true)!;

    public static bool Verify(string table, byte[] buffer) =>
        (bool)ListType(table).GetMethod($"Verify{table}List")!.Invoke(null, [buffer])!;

    /// <summary>The rows of a buffer, read through the root accessor's vector (boxed row structs).</summary>
    public static List<object> Rows(string table, byte[] buffer)
    {
        var type = ListType(table);
        var root = type.GetMethod($"GetRootAs{table}List")!.Invoke(null, [new ByteBuffer(buffer)])!;
        var vector = Schema(table).VectorName;
        var length = (int)type.GetProperty(vector + "Length")!.GetValue(root)!;
        var rowAt = type.GetMethod(vector)!;
        return Enumerable.Range(0, length).Select(j => rowAt.Invoke(root, [j])!).ToList();
    }

    /// <summary>A field of a row: a property, or for vectors the elements read through the indexed accessor.</summary>
    public static object? Field(object row, string name)
    {
        var type = row.GetType();
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { } p) return p.GetValue(row);
        var length = (int)type.GetProperty(name + "Length")!.GetValue(row)!;
        var at = type.GetMethod(name)!;
        return Enumerable.Range(0, length).Select(j => at.Invoke(row, [j])).ToArray();
    }
}
