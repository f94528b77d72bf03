namespace GameServer;

/// <summary>A fault the server can put into one of its frames.</summary>
public enum FrameFault
{
    None,
    /// <summary>One bit of the checksum is flipped.</summary>
    DamageCrc,
    /// <summary>The frame is flagged compressed, with a correct checksum, but its payload is not zlib.</summary>
    BadZlib,
    /// <summary>Half of the frame is written, then the connection is closed.</summary>
    CloseMidFrame,
}
