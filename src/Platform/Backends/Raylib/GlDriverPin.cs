using System.Runtime.InteropServices;

namespace Platform.Backends.Raylib;

/// <summary>
/// Keeps the OpenGL driver that a window loaded in the process until the process ends. Mesa unloads its driver
/// when the last window closes, but every thread that drew with it keeps thread-exit hooks pointing into that
/// code: when such a thread ended after its window was gone (tests open and close many windows, on test and
/// pool threads), the process jumped into unmapped memory. Marking the loaded driver libraries "never unload"
/// keeps those hooks valid; a second window then reuses the same driver.
/// </summary>
internal static partial class GlDriverPin
{
    private const int RtldNow = 0x2;
    private const int RtldNoLoad = 0x4;
    private const int RtldNoDelete = 0x1000;

    private static readonly HashSet<string> s_Pinned = new(StringComparer.Ordinal);

    /// <summary>Marks every OpenGL library now mapped into the process (the GL dispatch, Mesa and its driver) as never to be unloaded.</summary>
    public static void PinLoadedDrivers()
    {
        if (!OperatingSystem.IsLinux()) return;
        IEnumerable<string> lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (IOException)
        {
            return;
        }
        foreach (var line in lines)
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var path = line[slash..];
            if (!IsDriver(path) || !s_Pinned.Add(path)) continue;
            // Only libraries already loaded are touched (no load), and the handle is kept for good on purpose.
            _ = dlopen(path, RtldNow | RtldNoLoad | RtldNoDelete);
        }
    }

    private static bool IsDriver(string path)
    {
        var name = Path.GetFileName(path);
        return path.Contains("/dri/", StringComparison.Ordinal) || name.StartsWith("libgallium", StringComparison.Ordinal)
            || name.StartsWith("libGL", StringComparison.Ordinal) || name.StartsWith("libLLVM", StringComparison.Ordinal)
            || name.StartsWith("libglapi", StringComparison.Ordinal);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);
}
