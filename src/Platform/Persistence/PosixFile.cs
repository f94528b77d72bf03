using System.Runtime.InteropServices;

namespace Platform.Persistence;

/// <summary>
/// The few file calls .NET does not offer on Unix: appending with O_APPEND (a FileStream opened to append
/// writes at the offset it saw when it opened, so two writers overwrite each other), cutting a torn append
/// back, and flushing a directory so that a rename survives a power cut.
/// </summary>
internal static partial class PosixFile
{
    private const int O_WRONLY = 0x1;
    private const int O_CREAT = 0x40;
    private const int O_APPEND = 0x400;
    private const int O_DIRECTORY = 0x10000;
    private const int O_CLOEXEC = 0x80000;
    private const int SEEK_END = 2;
    private const int EINTR = 4;

    /// <summary>True where these calls are available (Linux; the flag values above are Linux's).</summary>
    public static bool IsSupported => OperatingSystem.IsLinux();

    /// <summary>
    /// Appends the bytes with one write to a file opened in append mode. A write that stops short (a full
    /// disk) is cut back, so the file ends with whole records only.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        int fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0b110_100_100);
        if (fd < 0) throw Failure("open", path);
        try
        {
            long before = lseek(fd, 0, SEEK_END);
            long written;
            do written = write(fd, bytes, (nuint)bytes.Length);
            while (written < 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (written == bytes.Length) return;
            var error = written < 0 ? Failure("write", path) : new IOException($"Only {written} of {bytes.Length} bytes could be appended to {path}.");
            if (before >= 0) _ = ftruncate(fd, before);
            throw error;
        }
        finally
        {
            _ = close(fd);
        }
    }

    /// <summary>Flushes a directory's entries to disk; failures are ignored (not every file system allows it).</summary>
    public static void SyncDirectory(string directory)
    {
        if (!IsSupported) return;
        int fd = open(directory, O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) return;
        _ = fsync(fd);
        _ = close(fd);
    }

    private static IOException Failure(string call, string path) =>
        new($"{call} failed on {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial long write(int fd, ReadOnlySpan<byte> buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial long lseek(int fd, long offset, int whence);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int ftruncate(int fd, long length);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
