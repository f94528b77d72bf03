/*
 * Mirrors the content/Resources tree into its own temporary directory on construction, so that
 * Write changes only the copy and the built files stay intact for other tests; Dispose passes the
 * cleanup on to that directory.
 */
using TestSupport;

namespace Corvel.Tests.DataTable;

/// <summary>A copy of the built-in resources (tables and banks) in a temporary folder, for tests that replace a table file.</summary>
internal sealed class TableResources : IDisposable
{
    private readonly TempDirectory m_Dir = new();

    public TableResources()
    {
        var source = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(m_Dir.Path, System.IO.Path.GetRelativePath(source, file));
            // File.Copy does not create folders, so the file's subfolder has to exist first.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Path => m_Dir.Path;

    /// <summary>
    /// A language table needs its subfolder in the name, as in Localization/English.
    /// </summary>
    public void Write(string table, byte[] bytes) => File.WriteAllBytes(System.IO.Path.Combine(m_Dir.Path, "DataTable", table + ".bytes"), bytes);

    public byte[] Read(string table) => File.ReadAllBytes(System.IO.Path.Combine(m_Dir.Path, "DataTable", table + ".bytes"));

    public void Dispose() => m_Dir.Dispose();
}
