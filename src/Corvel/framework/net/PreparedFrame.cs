using Corvel.Proto;

namespace Corvel.Net;

/// <summary>A message measured for its frame, with its deflated bytes when it is long.</summary>
internal readonly record struct PreparedFrame(IProto Proto, byte[]? Deflated, int PayloadLength)
{
    public int FrameLength => ClientFrameWriter.HeaderLength + PayloadLength;
}
