using Corvel.Core;
using Corvel.Proto;
using Google.Protobuf;

namespace Corvel.Net;

/// <summary>Parses the server's create-role answer and announces it as a common event for whoever shows it.</summary>
public static class WS2C_ReturnCreateRoleHandler
{
    public static void OnHandler(byte[]? buffer)
    {
        WS2C_ReturnCreateRole proto;
        try
        {
            proto = WS2C_ReturnCreateRole.Parser.ParseFrom(buffer ?? []);
        }
        catch (InvalidProtocolBufferException e)
        {
            ConsoleLog.LogWarning($"WS2C_ReturnCreateRole does not parse ({buffer?.Length ?? 0} bytes): {e.Message}");
            return;
        }
        GameEntry.Log(LogCategory.Proto, "WS2C_ReturnCreateRole {0}", proto);
        GameEntry.Event.CommonEvent.Dispatch(SocketCommonEvents.CreateRoleReturned, proto);
    }
}
