namespace Platform.Persistence;

/// <summary>
/// An exclusive hold on a data directory for as long as an engine runs there: a second game on the same
/// directory would overwrite the first one's progress and interleave its logs. The hold is an advisory lock
/// on a file in the directory, which the system drops when the process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = ".instance-lock";

    private readonly FileStream? m_Stream;

    private DataDirectoryLock(FileStream? stream) => m_Stream = stream;

    /// <summary>False when the directory could not hold a lock file (it is read-only): nothing is written there anyway.</summary>
    public bool IsHeld => m_Stream is not null;

    /// <summary>Takes the directory, or throws <see cref="DataDirectoryInUseException"/> when another process holds it.</summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive lock on Unix as well (the runtime takes flock on the file).
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataDirectoryInUseException(directory, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AcquireReadOnly(path);
        }
    }

    public void Dispose() => m_Stream?.Dispose();

    // The lock refused: EWOULDBLOCK on Unix, a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 11 or 32 or 33;

    private static DataDirectoryLock AcquireReadOnly(string path)
    {
        try
        {
            if (File.Exists(path))
                return new DataDirectoryLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataDirectoryInUseException(Path.GetDirectoryName(path)!, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        ConsoleLog.LogWarning($"The data directory {Path.GetDirectoryName(path)} is not writable: progress made in this session is not kept.");
        return new DataDirectoryLock(null);
    }
}
