using System.Text;

namespace Platform.Persistence;

/// <summary>Writes a file so that readers see either the old content or the new, never half of it.</summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// Writes the bytes to a new file of a random name beside <paramref name="path"/>, flushes it, renames it
    /// over the target while it is still held, and flushes the directory so that the rename itself is kept.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        // Unique by a random name: process ids repeat across containers sharing one directory.
        var temporary = Path.Combine(directory, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            // Held exclusively until renamed (Windows renames an open file only when it is shared for deletion).
            using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write,
                OperatingSystem.IsWindows() ? FileShare.Delete : FileShare.None);
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        PosixFile.SyncDirectory(directory);
    }

    /// <summary>
    /// Renames the finished file <paramref name="source"/> over <paramref name="destination"/> (in one directory's
    /// file system) and flushes the destination's directory, so that the rename is kept before anything that
    /// records it is written. The source's bytes must have been flushed to disk by the writer.
    /// </summary>
    public static void MoveIntoPlace(string source, string destination)
    {
        File.Move(source, destination, overwrite: true);
        PosixFile.SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(destination))!);
    }

    /// <summary>
    /// Removes the temporary files a crashed write left in <paramref name="directory"/>. Call it only while
    /// no other writer can be at work there (the data-directory lock is held). Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string directory)
    {
        int removed = 0;
        if (!Directory.Exists(directory)) return 0;
        foreach (var file in Directory.EnumerateFiles(directory, "." + "*" + TemporarySuffix))
        {
            if (TryDelete(file)) removed++;
        }
        return removed;
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
