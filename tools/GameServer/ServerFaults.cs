namespace GameServer;

/// <summary>Fault injection for tests: how the server cuts, merges and damages the frames it sends.</summary>
public sealed class ServerFaults
{
    /// <summary>Each frame is written in two writes split after this many bytes (when inside the frame); null writes frames whole.</summary>
    public int? SplitAt { get; set; }

    /// <summary>
    /// Awaited between the two writes of a split frame with the number of bytes written on the session so
    /// far, so a test can wait until the client has read the first part.
    /// </summary>
    public Func<long, CancellationToken, Task>? BetweenParts { get; set; }

    /// <summary>Replies are held until this many are waiting and then written in one write.</summary>
    public int MergeCount { get; set; } = 1;

    /// <summary>The fault of each frame a session sends, by its index on the session (the registration answer is 0).</summary>
    public Func<int, FrameFault>? FaultOf { get; set; }
}
