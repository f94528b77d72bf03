namespace Corvel.Net;

/// <summary>Where a routine's connection stands, as the main thread sees it.</summary>
public enum SocketState
{
    /// <summary>No connection: never connected, or disconnected by this side.</summary>
    Idle,
    Connecting,
    Connected,
    /// <summary>The connection could not be made.</summary>
    Failed,
    /// <summary>The server closed the connection or a read failed; frames received before that are still dispatched.</summary>
    Lost,
}
