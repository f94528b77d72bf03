using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Platform.Backends.Raylib;

/// <summary>
/// Tells, before raylib is asked for a window, whether the X display named by DISPLAY can be reached. The
/// windowing library crashes the process when it cannot open the display, so a missing or dead display must be
/// caught here and reported as an error the player can act on.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Where a local X server ":N" listens.</summary>
    public const string SocketDirectory = "/tmp/.X11-unix";

    /// <summary>
    /// Why no window can be opened on <paramref name="display"/>, or null when it looks reachable (a Wayland
    /// session, a remote display, or a local one whose server accepts a connection).
    /// </summary>
    public static string? Problem(string? display, string? waylandDisplay, string socketDirectory = SocketDirectory)
    {
        if (!string.IsNullOrEmpty(waylandDisplay)) return null;
        if (string.IsNullOrEmpty(display))
            return "There is no display to open the window on (DISPLAY is not set): run with --headless, or under xvfb-run -a.";
        var local = LocalDisplay().Match(display);
        if (!local.Success) return null;
        var socket = Path.Combine(socketDirectory, "X" + local.Groups[1].Value);
        // A socket file stays behind when its server dies; only a connection tells whether one still listens.
        return File.Exists(socket) && Accepts(socket)
            ? null
            : $"The display {display} is not running: start it, run with --headless, or use xvfb-run -a.";
    }

    private static bool Accepts(string socketPath)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)")]
    private static partial Regex LocalDisplay();
}
