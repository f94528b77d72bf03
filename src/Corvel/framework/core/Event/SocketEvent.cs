/*
 * Hands each message to its key's handlers in the order they were added, on the dispatching
 * thread, with HandlerMap doing the locking.
 */
namespace Corvel.Core;

/// <summary>Network messages keyed by their protocol code, with the message body as payload; dispatched like <see cref="CommonEvent"/>.</summary>
public sealed class SocketEvent : IDisposable
{
    public delegate void OnActionHandler(byte[]? buffer);

    private readonly HandlerMap<OnActionHandler> dic = new();

    public int KeyCount => dic.KeyCount;

    public bool HasKey(ushort key) => dic.HasKey(key);

    public int HandlerCount(ushort key) => dic.CountOf(key);

    public void AddEventListener(ushort key, OnActionHandler handler) => dic.Add(key, handler);

    public void RemoveEventListener(ushort key, OnActionHandler handler) => dic.Remove(key, handler);

    public void Dispatch(ushort key) => Dispatch(key, null);

    public void Dispatch(ushort key, byte[]? buffer)
    {
        if (!dic.TryFirst(key, out var node, out var handler))
            return;
        // The handlers share one array, so a change made by one is seen by the next; an exception
        // skips the rest.
        do
            handler!(buffer);
        while (dic.TryNext(ref node, out handler));
    }

    /// <summary>
    /// Clearing detaches the nodes, so a walk in progress ends after its current handler.
    /// </summary>
    public void Dispose() => dic.Clear();
}
