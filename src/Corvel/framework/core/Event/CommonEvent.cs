namespace Corvel.Core;

/// <summary>
/// Local events keyed by a 16-bit number with any object as payload. Dispatch is synchronous and walks the
/// live list: a handler removed earlier in the walk is not called, one added is called, and removing the
/// running entry ends the walk.
/// </summary>
public sealed class CommonEvent : IDisposable
{
    public delegate void OnActionHandler(object? userData);

    private readonly HandlerMap<OnActionHandler> dic = new();

    /// <summary>Number of keys with at least one handler.</summary>
    public int KeyCount => dic.KeyCount;

    public bool HasKey(ushort key) => dic.HasKey(key);

    public int HandlerCount(ushort key) => dic.CountOf(key);

    public void AddEventListener(ushort key, OnActionHandler handler) => dic.Add(key, handler);

    public void RemoveEventListener(ushort key, OnActionHandler handler) => dic.Remove(key, handler);

    public void Dispatch(ushort key) => Dispatch(key, null);

    public void Dispatch(ushort key, object? userData)
    {
        if (!dic.TryFirst(key, out var node, out var handler))
            return;
        do
            handler!(userData);
        while (dic.TryNext(ref node, out handler));
    }

    public void Dispose() => dic.Clear();
}
