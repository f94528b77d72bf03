namespace ContentServer;

/// <summary>
/// Faults the server can be told to make, for tests of the client's downloads. Each is off by default;
/// counts are used up by the requests that get the fault.
/// </summary>
public sealed class ContentFaults
{
    private int m_FailFirst;
    private int m_FailStatus = 500;
    private int m_CutRequests;

    /// <summary>The next <paramref name="requests"/> requests are answered 500.</summary>
    public void FailNext(int requests) => AnswerNext(requests, 500);

    /// <summary>The next <paramref name="requests"/> requests are answered with <paramref name="status"/> and no body.</summary>
    public void AnswerNext(int requests, int status)
    {
        Volatile.Write(ref m_FailStatus, status);
        Interlocked.Exchange(ref m_FailFirst, requests);
    }

    /// <summary>The next <paramref name="requests"/> file answers stop after <paramref name="bytes"/> bytes of the body and drop the connection.</summary>
    public void CutNext(int requests, long bytes)
    {
        CutAfterBytes = bytes;
        Interlocked.Exchange(ref m_CutRequests, requests);
    }

    /// <summary>Range requests are answered with the whole file (200), as a server without range support does.</summary>
    public bool IgnoreRange { get; set; }

    /// <summary>Every byte of a file's body is inverted: the answer has the right size and the wrong content.</summary>
    public bool WrongBytes { get; set; }

    /// <summary>Bytes appended after the file's body (the answer declares no length then).</summary>
    public int ExtraBytes { get; set; }

    /// <summary>When above 0, the body is written in pieces of this many bytes with <see cref="TrickleDelay"/> between them.</summary>
    public int TrickleChunk { get; set; }
    public TimeSpan TrickleDelay { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Requests are held without an answer until the client gives up.</summary>
    public bool NeverAnswer { get; set; }

    public long CutAfterBytes { get; private set; }

    /// <summary>The status to answer the request with instead of serving it, or 0 when it is served.</summary>
    internal int TakeFailure() => TakeOne(ref m_FailFirst) ? Volatile.Read(ref m_FailStatus) : 0;

    internal bool TakeCut() => TakeOne(ref m_CutRequests);

    private static bool TakeOne(ref int counter)
    {
        while (true)
        {
            int left = Volatile.Read(ref counter);
            if (left <= 0) return false;
            if (Interlocked.CompareExchange(ref counter, left - 1, left) == left) return true;
        }
    }
}
