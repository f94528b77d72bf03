using Corvel.Core;
using Corvel.Proto;
using Google.Protobuf;

namespace Corvel.Net;

/// <summary>Parses the server's registration answer and announces it as a common event for whoever shows it.</summary>
public static class GWS2C_ReturnRegClientHandler
{
    public static void OnHandler(byte[]? buffer)
    {
        GWS2C_ReturnRegClient proto;
        try
        {
            proto = GWS2C_ReturnRegClient.Parser.ParseFrom(buffer ?? []);
        }
        catch (InvalidProtocolBufferException e)
        {
            ConsoleLog.LogWarning($"GWS2C_ReturnRegClient does not parse ({buffer?.Length ?? 0} bytes): {e.Message}");
            return;
        }
        GameEntry.Log(LogCategory.Proto, "GWS2C_ReturnRegClient {0}", proto);
        GameEntry.Event.CommonEvent.Dispatch(SocketCommonEvents.RegClientReturned, proto);
    }
}
