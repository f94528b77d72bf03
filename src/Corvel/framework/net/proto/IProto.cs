using Google.Protobuf;

namespace Corvel.Proto;

/// <summary>
/// A protocol message with the code and direction its frame carries. Every message class is generated from
/// its schema and gains these two constants in a partial class of its own.
/// </summary>
public interface IProto : IMessage
{
    /// <summary>The proto code: constant per message class.</summary>
    ushort ProtoId { get; }

    /// <summary>The direction of the message: constant per message class.</summary>
    ProtoCategory Category { get; }
}
