/*
 * Checks how DisplayCheck.Problem judges the DISPLAY and WAYLAND_DISPLAY style values it is given,
 * using a private folder of Unix sockets in place of the system's. A null result means that the
 * window may open; otherwise the text names the problem.
 */
using System.Net.Sockets;
using Platform.Backends.Raylib;

namespace Platform.Tests.Backends.Raylib;

public sealed class DisplayCheckTests : IDisposable
{
    // X1 has a server listening, X2 is the socket file a dead server left behind, X3 does not exist.
    private readonly string m_Sockets = Path.Combine(Path.GetTempPath(), "xsock-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly Socket m_Live;

    public DisplayCheckTests()
    {
        Directory.CreateDirectory(m_Sockets);
        m_Live = Listen("X1");
        Listen("X2").Dispose();
    }

    public void Dispose()
    {
        m_Live.Dispose();
        Directory.Delete(m_Sockets, recursive: true);
    }

    [Theory]
    [InlineData(":1", null, null)]
    [InlineData(":1.0", null, null)]
    [InlineData("unix:1", null, null)]
    [InlineData(":2", null, "The display :2 is not running")]
    [InlineData(":3", null, "The display :3 is not running")]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", null)]
    [InlineData("otherhost:0", null, null)]
    public void Only_a_display_whose_server_answers_lets_the_window_open(string? display, string? wayland, string? expected)
    {
        // "otherhost:0" passes although the folder has no X0, so a display on another host is not
        // looked up there.
        var problem = DisplayCheck.Problem(display, wayland, m_Sockets);
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    private Socket Listen(string name)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Bind creates the socket file, but connections are accepted only after Listen. Unix
        // socket paths are limited to roughly a hundred bytes, so the folder name has to stay
        // short.
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(m_Sockets, name)));
        socket.Listen(1);
        return socket;
    }
}
