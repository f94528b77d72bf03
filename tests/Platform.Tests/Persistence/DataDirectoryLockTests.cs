/*
 * Checks the file handling that guards a data directory: the lock held by a running engine, the
 * removal of leftover temporary files at start, atomic replacement and concurrent appends. Hosts
 * appear where the engine itself must take the lock or do the cleaning; DataDirectoryLock,
 * AtomicFile and AppendFile are otherwise called directly.
 */
using System.Text;
using TestSupport;

namespace Platform.Tests.Persistence;

public class DataDirectoryLockTests
{
    [Fact]
    public void A_data_directory_is_held_while_its_engine_runs_and_released_after()
    {
        using var dir = new TempDirectory();
        using (var host = new HeadlessHost(dir.Path))
        {
            var refused = Assert.Throws<DataDirectoryInUseException>(() => DataDirectoryLock.Acquire(dir.Path));
            Assert.Contains(dir.Path, refused.Message);
        }
        // Acquiring succeeds only once the host's block has ended, which shows that disposal
        // released the lock.
        using var again = DataDirectoryLock.Acquire(dir.Path);
        Assert.True(again.IsHeld);
    }

    [Fact]
    public void Temporary_files_a_crashed_save_left_are_removed_at_start_and_nothing_else()
    {
        using var dir = new TempDirectory();
        // Both names start with a dot and end in .tmp, with the target's name and a unique part
        // between. The plain notes.tmp below lacks that form and must survive.
        string[] leftovers = [".preferences.json.4242.tmp", ".device-id.0123456789abcdef.tmp"];
        foreach (var name in leftovers) File.WriteAllText(dir.File(name), "half");
        File.WriteAllText(dir.File("notes.tmp"), "mine");
        File.WriteAllText(dir.File("analytics.jsonl"), "{}\n");

        using (new HeadlessHost(dir.Path))
        {
            foreach (var name in leftovers) Assert.False(File.Exists(dir.File(name)), name);
        }
        Assert.True(File.Exists(dir.File("notes.tmp")));
        Assert.True(File.Exists(dir.File("analytics.jsonl")));
    }

    [Fact]
    public void An_atomic_write_never_collides_with_a_temporary_name_another_writer_holds()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        // Another process with the same id (another PID namespace) in the middle of its own write.
        Directory.CreateDirectory(dir.File($".prefs.json.{Environment.ProcessId}.tmp"));

        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // GetFiles does not list directories, so the blocking one is not counted and the single
        // entry is the finished file.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void Appends_from_concurrent_writers_keep_every_line_whole()
    {
        using var dir = new TempDirectory();
        var path = dir.File("events.jsonl");
        const int Writers = 4, Lines = 1500;
        // Four writers with 1,500 lines each must leave 6,000 lines. The total catches lost or
        // split lines, the distinct count catches repeats, and the ending check catches cut ones.
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = Writers }, w =>
        {
            for (int i = 0; i < Lines; i++)
                AppendFile.AppendText(path, $"{{\"writer\":{w},\"line\":{i},\"pad\":\"{new string('x', 40)}\"}}\n");
        });

        var lines = File.ReadAllLines(path, Encoding.UTF8);
        Assert.Equal(Writers * Lines, lines.Length);
        Assert.Equal(Writers * Lines, lines.Distinct().Count());
        Assert.All(lines, l => Assert.EndsWith("\"}", l));
    }
}
