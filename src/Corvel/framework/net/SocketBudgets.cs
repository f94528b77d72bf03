namespace Corvel.Net;

/// <summary>The fewest frame updates the socket manager's budgets allow for a burst of equal frames.</summary>
public static class SocketBudgets
{
    /// <summary>
    /// Updates needed to send <paramref name="count"/> frames of <paramref name="frameLength"/> bytes: batches
    /// of as many whole frames as fit the byte budget, and after every <see cref="SocketManager.MaxSendCount"/>
    /// batches one update without a send.
    /// </summary>
    public static int SendUpdates(int count, int frameLength, int maxSendCount, int maxSendByteCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameLength);
        if (count <= 0) return 0;
        int perBatch = Math.Max(1, maxSendByteCount / frameLength);
        int batches = (count + perBatch - 1) / perBatch;
        return batches + (batches - 1) / maxSendCount;
    }

    /// <summary>Updates needed to dispatch <paramref name="count"/> frames: one more than the receive budget per update.</summary>
    public static int ReceiveUpdates(int count, int maxReceiveCount) =>
        count <= 0 ? 0 : (count + maxReceiveCount) / (maxReceiveCount + 1);

    /// <summary>
    /// Updates for <paramref name="count"/> requests of <paramref name="frameLength"/> bytes each answered by
    /// one frame: the slower of the two budgets, plus the update in which the last answer is dispatched after
    /// its request went out.
    /// </summary>
    public static int RoundTripUpdates(int count, int frameLength, SocketManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return Math.Max(SendUpdates(count, frameLength, manager.MaxSendCount, manager.MaxSendByteCount),
            ReceiveUpdates(count, manager.MaxReceiveCount)) + 1;
    }
}
