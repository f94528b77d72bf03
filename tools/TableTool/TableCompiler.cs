namespace TableTool;

/// <summary>
/// Turns a folder of table sources into table files. Each schema "Name.fbs" takes its rows from "Name.json",
/// or, for tables with one file per language, from every JSON file in the folder named after the table
/// without its "Sys_" prefix ("Sys_Localization.fbs" reads "Localization/English.json" and writes
/// "Localization/English.bytes").
/// </summary>
public sealed class TableCompiler
{
    private readonly TextWriter m_Warnings;

    public TableCompiler(TextWriter warnings) => m_Warnings = warnings;

    /// <summary>
    /// Compiles every table of <paramref name="sourceDir"/> into <paramref name="outputDir"/> and, when
    /// <paramref name="accessorDir"/> is given, writes the tables' C# accessors there (see <see cref="AccessorWriter"/>);
    /// returns the table files written.
    /// </summary>
    public IReadOnlyList<string> CompileAll(string sourceDir, string outputDir, string? accessorDir = null)
    {
        if (!Directory.Exists(sourceDir))
            throw new TableToolException($"{sourceDir}: the table source folder does not exist");
        var written = new List<string>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        var accessors = new HashSet<string>(StringComparer.Ordinal);
        foreach (var schemaFile in Directory.GetFiles(sourceDir, "*.fbs").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(schemaFile);
            var schema = SchemaParser.Parse(File.ReadAllText(schemaFile), schemaFile);
            var sources = SourcesFor(sourceDir, name);
            if (sources.Count == 0)
                throw new TableToolException($"{schemaFile}: no source found (expected {name}.json or a folder {StripPrefix(name)}/ of JSON files)");
            if (accessorDir is not null)
            {
                var folder = Path.Combine(sourceDir, StripPrefix(name));
                foreach (var (file, code) in AccessorWriter.Write(schema, Directory.Exists(folder) ? StripPrefix(name) : null))
                {
                    Directory.CreateDirectory(accessorDir);
                    WriteIfChanged(Path.Combine(accessorDir, file), System.Text.Encoding.UTF8.GetBytes(code));
                    accessors.Add(file);
                }
            }
            foreach (var (source, outputName) in sources)
            {
                used.Add(Path.GetFullPath(source));
                var bytes = Compile(schema, File.ReadAllText(source), source);
                var target = Path.Combine(outputDir, outputName + ".bytes");
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                WriteIfChanged(target, bytes);
                written.Add(target);
            }
        }
        var orphan = Directory.GetFiles(sourceDir, "*.json", SearchOption.AllDirectories)
            .FirstOrDefault(f => !used.Contains(Path.GetFullPath(f)));
        if (orphan is not null)
            throw new TableToolException($"{orphan}: no schema (.fbs) describes this source");
        // Accessors of a schema that is gone would still compile and mislead.
        if (accessorDir is not null)
        {
            foreach (var stale in Directory.GetFiles(accessorDir, "*.g.cs").Where(f => !accessors.Contains(Path.GetFileName(f))))
                File.Delete(stale);
        }
        return written;
    }

    /// <summary>Checks one source against its schema and returns the compressed table file.</summary>
    public byte[] Compile(TableSchema schema, string json, string file)
    {
        var rows = TableRows.Read(json, schema, file);
        WarnDuplicateKeys(schema, rows, file);
        return TableWriter.Compress(TableWriter.BuildBuffer(schema, rows));
    }

    private void WarnDuplicateKeys(TableSchema schema, List<Dictionary<string, object>> rows, string file)
    {
        if (schema.KeyField is not { } key) return;
        var firstRow = new Dictionary<object, int>();
        for (var i = 0; i < rows.Count; i++)
        {
            // A row without the key column is indexed under the column's default.
            var value = rows[i].TryGetValue(key.Name, out var v) ? v : key.Type == FieldType.Int ? 0 : "";
            if (firstRow.TryGetValue(value, out var earlier))
                m_Warnings.WriteLine($"TableTool: {file}, row {i + 1}: duplicate {key.Name} {value} (first in row {earlier}); the later row wins");
            else
                firstRow[value] = i + 1;
        }
    }

    private static List<(string Source, string OutputName)> SourcesFor(string sourceDir, string name)
    {
        var result = new List<(string, string)>();
        var single = Path.Combine(sourceDir, name + ".json");
        if (File.Exists(single)) result.Add((single, name));
        var folderName = StripPrefix(name);
        var folder = Path.Combine(sourceDir, folderName);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
                result.Add((file, folderName + "/" + Path.GetFileNameWithoutExtension(file)));
        }
        return result;
    }

    private static string StripPrefix(string name) => name.StartsWith("Sys_", StringComparison.Ordinal) ? name[4..] : name;

    // Leaving an unchanged file alone keeps incremental builds from copying every table again.
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
