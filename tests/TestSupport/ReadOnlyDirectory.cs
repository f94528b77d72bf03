/*
 * Gives a test a directory whose contents are fixed once the constructor returns. The constructor
 * lets the caller's callback write its files first and then closes the directory, by a mount for
 * root and by file mode for other users. Dispose has to undo the same step before the temporary
 * directory can be deleted, and m_Mounted remembers which one it was. IsAvailable should be asked
 * beforehand, since the constructor throws where neither way works.
 */
using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A directory that cannot be written to, filled first by the test. Without root rights the write bits are
/// taken away; root ignores those, so a read-only file system is mounted there instead.
/// </summary>
public sealed class ReadOnlyDirectory : IDisposable
{
    private readonly TempDirectory m_Dir = new();
    private bool m_Mounted;

    public ReadOnlyDirectory(Action<string> fill)
    {
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("Read-only test directories are made on Unix only.");
        if (IsRoot)
        {
            // The tmpfs starts writable so that the callback can fill it, and the remount below
            // then makes it read-only. Files written before the mount would be hidden beneath it.
            if (!Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", m_Dir.Path))
                throw new InvalidOperationException("A read-only directory needs a tmpfs mount when the tests run as root.");
            m_Mounted = true;
            fill(m_Dir.Path);
            if (!Run("mount", "-o", "remount,ro", m_Dir.Path))
                throw new InvalidOperationException("Could not remount the test directory read-only.");
        }
        else
        {
            fill(m_Dir.Path);
            // Read and execute still allow listing the directory and opening its files, while
            // creating or deleting entries directly in it needs the write bit.
            System.IO.File.SetUnixFileMode(m_Dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Whether this machine can give a test a read-only directory.</summary>
    public static bool IsAvailable => OperatingSystem.IsLinux() && (!IsRoot || s_CanMount.Value);

    public string Path => m_Dir.Path;

    /// <summary>
    /// Inside this class the name File means this method, hence the full System.IO.File elsewhere.
    /// </summary>
    public string File(string name) => m_Dir.File(name);

    public void Dispose()
    {
        // A mount point cannot be removed while it is mounted, and deleting entries needs the
        // write bit back.
        if (m_Mounted) Run("umount", m_Dir.Path);
        else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(m_Dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        m_Dir.Dispose();
    }

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Tries a real mount once per process and keeps the answer. IsAvailable reads it for root
    /// alone.
    /// </summary>
    private static readonly Lazy<bool> s_CanMount = new(() =>
    {
        using var probe = new TempDirectory();
        if (!Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", probe.Path)) return false;
        Run("umount", probe.Path);
        return true;
    });

    /// <summary>
    /// True means the program ran and exited with 0. A missing program, a non-zero exit code and a
    /// run of more than ten seconds, which is killed, all come back as false.
    /// </summary>
    private static bool Run(string program, params string[] arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            if (!process.WaitForExit(10_000)) { process.Kill(); return false; }
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
