namespace Corvel.Proto;

public sealed partial class GWS2C_ReturnRegClient : IProto
{
    /// <summary>The proto code of this message.</summary>
    public const ushort Code = 15001;

    public ushort ProtoId => Code;

    public ProtoCategory Category => ProtoCategory.GatewayServer2Client;
}
