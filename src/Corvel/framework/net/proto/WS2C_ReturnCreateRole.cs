namespace Corvel.Proto;

public sealed partial class WS2C_ReturnCreateRole : IProto
{
    /// <summary>The proto code of this message.</summary>
    public const ushort Code = 25001;

    public ushort ProtoId => Code;

    public ProtoCategory Category => ProtoCategory.WorldServer2Client;
}
