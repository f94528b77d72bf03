namespace Corvel.Net;

/// <summary>Why a frame from the server was dropped.</summary>
public enum ServerFrameFault
{
    None,
    /// <summary>The length counts fewer than the 3 bytes of flag and checksum.</summary>
    TooShort,
    /// <summary>The checksum does not match the payload.</summary>
    CrcMismatch,
    /// <summary>The payload is flagged compressed but is not a whole zlib stream.</summary>
    NotInflatable,
    /// <summary>The payload inflates to more than the configured cap.</summary>
    InflatedTooLarge,
    /// <summary>The payload is shorter than its proto code and category.</summary>
    NoProtoCode,
    /// <summary>The connection ended inside a frame.</summary>
    Truncated,
}
