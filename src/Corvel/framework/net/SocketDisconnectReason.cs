namespace Corvel.Net;

/// <summary>Why a connection is no longer up; the payload of <see cref="SocketCommonEvents.Disconnected"/>.</summary>
public enum SocketDisconnectReason
{
    /// <summary>This side called DisConnect.</summary>
    ClosedLocally,
    /// <summary>The server closed the connection.</summary>
    ClosedByPeer,
    /// <summary>A read failed (the connection was reset, for example).</summary>
    ReadFailed,
    /// <summary>The connection could not be made.</summary>
    ConnectFailed,
}
