namespace Corvel.Proto;

/// <summary>The direction of a message between the client and the three server roles; one byte in a frame.</summary>
public enum ProtoCategory : byte
{
    Client2GatewayServer = 0,
    GatewayServer2Client = 1,
    Client2WorldServer = 2,
    WorldServer2Client = 3,
    Client2GameServer = 4,
    GameServer2Client = 5,
    GameServer2WorldServer = 6,
    WorldServer2GameServer = 7,
    GatewayServer2WorldServer = 8,
    WorldServer2GatewayServer = 9,
    GatewayServer2GameServer = 10,
    GameServer2GatewayServer = 11,
}
