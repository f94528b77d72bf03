using System.Net;
using System.Net.Sockets;

namespace Corvel.Net;

public sealed partial class SocketTcpRoutine
{
    /// <summary>
    /// One socket and what belongs to it alone: its read buffer, its cancellation and its state flags. A
    /// reconnect makes a new one, so the completions of an old socket can tell that they are stale.
    /// </summary>
    // The token source and the semaphore are never asked for a wait handle, so they hold nothing native, and
    // a read thread may still wait on them after Close: they are left to the collector.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "See the comment above: nothing native to free.")]
    private sealed class Connection(Socket socket, IPEndPoint remote)
    {
        public readonly Socket Socket = socket;
        public readonly IPEndPoint Remote = remote;
        public readonly CancellationTokenSource Cancel = new();
        // The frame cutter of the read thread.
        public readonly ServerFrameCutter Cutter = new();
        // Released by the main thread when a paused read may go on.
        public readonly SemaphoreSlim Resume = new(0);

        // Written by the completions, read by the main thread.
        private volatile bool m_Up;
        private volatile bool m_Failed;
        private volatile int m_LostReason = -1;

        /// <summary>Whether the read thread stopped because the queue was full (under the receive queue's lock).</summary>
        public bool ReadPaused;

        /// <summary>Whether the main thread has told the owner that this connection is gone.</summary>
        public bool Announced;

        public bool Up => m_Up;
        public bool Failed => m_Failed;
        public bool IsLost => m_LostReason >= 0;
        public SocketDisconnectReason LostReason => (SocketDisconnectReason)m_LostReason;
        public bool ClosedHere => Cancel.IsCancellationRequested;

        public void MarkUp() => m_Up = true;

        public void MarkFailed()
        {
            m_Failed = true;
            m_LostReason = (int)SocketDisconnectReason.ConnectFailed;
        }

        public void MarkLost(SocketDisconnectReason reason) => m_LostReason = (int)reason;

        /// <summary>Shuts the socket down and ends its pending operations; safe to call more than once.</summary>
        public void Close()
        {
            if (Cancel.IsCancellationRequested) return;
            Cancel.Cancel();
            try
            {
                if (Socket.Connected)
                    Socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // Already reset by the peer: closing is all that is left.
            }
            catch (ObjectDisposedException)
            {
            }
            Socket.Dispose();
        }
    }
}
