namespace Corvel.Net;

/// <summary>The common event keys of the socket layer.</summary>
public static class SocketCommonEvents
{
    /// <summary>The main connection is up; no payload.</summary>
    public const ushort Connected = 1301;

    /// <summary>The main connection is no longer up, or could not be made; payload: a <see cref="SocketDisconnectReason"/>.</summary>
    public const ushort Disconnected = 1302;

    /// <summary>A registration answer arrived; payload: the parsed <c>GWS2C_ReturnRegClient</c>.</summary>
    public const ushort RegClientReturned = 1303;

    /// <summary>A create-role answer arrived; payload: the parsed <c>WS2C_ReturnCreateRole</c>.</summary>
    public const ushort CreateRoleReturned = 1304;
}
