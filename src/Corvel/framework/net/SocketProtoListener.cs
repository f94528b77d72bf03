/*
 * Ties server proto codes to static handlers for as long as the socket manager lives: its Init
 * adds the pairs and its Dispose removes them, so a pair added here needs its matching removal.
 */
using Corvel.Core;
using Corvel.Proto;

namespace Corvel.Net;

/// <summary>Registers the client's message handlers on the socket dispatcher, one per handled proto code.</summary>
public static class SocketProtoListener
{
    public static void AddProtoListener()
    {
        GameEntry.Event.SocketEvent.AddEventListener(GWS2C_ReturnRegClient.Code, GWS2C_ReturnRegClientHandler.OnHandler);
        GameEntry.Event.SocketEvent.AddEventListener(WS2C_ReturnCreateRole.Code, WS2C_ReturnCreateRoleHandler.OnHandler);
    }

    public static void RemoveProtoListener()
    {
        // Delegates made from the same static method compare equal, so the handler is named again
        // instead of being kept from the add.
        GameEntry.Event.SocketEvent.RemoveEventListener(GWS2C_ReturnRegClient.Code, GWS2C_ReturnRegClientHandler.OnHandler);
        GameEntry.Event.SocketEvent.RemoveEventListener(WS2C_ReturnCreateRole.Code, WS2C_ReturnCreateRoleHandler.OnHandler);
    }
}
