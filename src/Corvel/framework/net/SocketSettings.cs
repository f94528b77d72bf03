namespace Corvel.Net;

/// <summary>Limits of the socket layer that guard the client against a misbehaving server.</summary>
public sealed class SocketSettings
{
    /// <summary>The largest payload a compressed server frame may inflate to; a larger one is dropped.</summary>
    public int MaxInflatedBytes = 1 << 20;

    /// <summary>
    /// The bytes of received frames that may wait for the main thread; above it the connection stops reading
    /// until the queue has drained to half, so a server that sends faster than the client dispatches is held
    /// back by the connection's flow control instead of growing memory.
    /// </summary>
    public int MaxReceiveQueueBytes = 1 << 20;

    public void Validate(string name)
    {
        if (MaxInflatedBytes < 3)
            throw new ArgumentOutOfRangeException(nameof(name), MaxInflatedBytes, $"{name}.MaxInflatedBytes must be at least 3, not {MaxInflatedBytes}");
        if (MaxReceiveQueueBytes < 1 << 16)
            throw new ArgumentOutOfRangeException(nameof(name), MaxReceiveQueueBytes, $"{name}.MaxReceiveQueueBytes must be at least 65536 (one whole frame), not {MaxReceiveQueueBytes}");
    }
}
