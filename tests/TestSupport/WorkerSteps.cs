using Platform.Hosting;

namespace TestSupport;

/// <summary>Stepping a host while worker threads (table loading, ad stand-ins, sockets) finish their work.</summary>
public static class WorkerSteps
{
    public const int DefaultTimeoutMs = 10_000;

    /// <summary>
    /// Steps until the condition holds, sleeping a moment between frames so that worker threads get real
    /// time; false when it still fails after the timeout.
    /// </summary>
    public static bool StepUntil(Host host, Func<bool> condition, int timeoutMs = DefaultTimeoutMs)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Waits (in real time, without stepping) until worker threads have made the condition true.</summary>
    public static bool WaitFor(Func<bool> condition, int timeoutMs = DefaultTimeoutMs) => SpinWait.SpinUntil(condition, timeoutMs);
}
