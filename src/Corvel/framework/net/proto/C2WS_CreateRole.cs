namespace Corvel.Proto;

public sealed partial class C2WS_CreateRole : IProto
{
    /// <summary>The proto code of this message.</summary>
    public const ushort Code = 20001;

    public ushort ProtoId => Code;

    public ProtoCategory Category => ProtoCategory.Client2WorldServer;
}
