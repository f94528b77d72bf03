using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A directory on a file system of its own with a few kilobytes of room (a tmpfs mount), for tests of what
/// writers do when the disk fills up. Mounting needs root; <see cref="IsAvailable"/> tells whether it works here.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly TempDirectory m_Dir = new();

    public SmallDisk(int kilobytes)
    {
        if (!Mount(m_Dir.Path, kilobytes))
        {
            m_Dir.Dispose();
            throw new InvalidOperationException("A small disk needs the right to mount tmpfs (run the tests as root).");
        }
    }

    public static bool IsAvailable => OperatingSystem.IsLinux() && s_CanMount.Value;

    public string Path => m_Dir.Path;

    public string File(string name) => m_Dir.File(name);

    public void Dispose()
    {
        Run("umount", m_Dir.Path);
        m_Dir.Dispose();
    }

    private static readonly Lazy<bool> s_CanMount = new(() =>
    {
        if (Environment.UserName != "root") return false;
        using var probe = new TempDirectory();
        if (!Mount(probe.Path, 64)) return false;
        Run("umount", probe.Path);
        return true;
    });

    private static bool Mount(string path, int kilobytes) => Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);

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
