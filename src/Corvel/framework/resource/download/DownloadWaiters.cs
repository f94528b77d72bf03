/*
 * Passes one download's progress and its end on to the callbacks gathered through Add; entries are
 * never removed, so a repeated Complete or Fail calls them again.
 */
namespace Corvel.Resource;

/// <summary>The callers waiting for one bundle's download, called in the order they asked.</summary>
internal sealed class DownloadWaiters
{
    private readonly List<(Action<string, ulong, float>? Update, Action<string>? Complete, Action<string, string>? Failed)> m_List = new();

    public void Add(Action<string, ulong, float>? update, Action<string>? complete, Action<string, string>? failed) =>
        m_List.Add((update, complete, failed));

    public void Update(string url, ulong size, float fraction)
    {
        // A callback must not call Add on this object: changing the list makes the foreach throw
        // InvalidOperationException.
        foreach (var waiter in m_List) waiter.Update?.Invoke(url, size, fraction);
    }

    public void Complete(string url)
    {
        foreach (var waiter in m_List) waiter.Complete?.Invoke(url);
    }

    public void Fail(string url, string error)
    {
        // An exception from one callback leaves the later waiters uncalled.
        foreach (var waiter in m_List) waiter.Failed?.Invoke(url, error);
    }
}
