/*
 * Checks that the static vibration bridge drops a request that follows too closely on the last
 * one, and that it recovers when its host callback throws. The constructor resets the bridge and
 * installs a recorder as host. Dispose undoes both, because static state would otherwise carry
 * over into the next test.
 */
using Corvel.Ads;
using TestSupport;

namespace Corvel.Tests.Play.Stack;

public sealed class BridgeUtiltTests : IDisposable
{
    private readonly TestHost m_Host = new();
    private readonly List<long> m_Calls = new();

    public BridgeUtiltTests()
    {
        BridgeUtilt.Reset();
        BridgeUtilt.Host = m_Calls.Add;
    }

    public void Dispose()
    {
        BridgeUtilt.Host = null;
        BridgeUtilt.Reset();
        m_Host.Dispose();
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.5f, 2)]
    public void A_second_request_gets_through_only_once_the_guard_has_reopened(float later, int expected)
    {
        BridgeUtilt.Vibrator(25);
        // At 0 no time passes between the requests; 0.02 s still falls inside the guard, and 0.05
        // s falls after it.
        if (later > 0f) m_Host.StepSeconds(later);
        BridgeUtilt.Vibrator(25);

        Assert.Equal(expected, m_Calls.Count);
        Assert.All(m_Calls, t => Assert.Equal(25L, t));
    }

    [Fact]
    public void A_failing_host_does_not_leave_the_guard_closed()
    {
        BridgeUtilt.Host = _ => throw new InvalidOperationException("no activity");
        var lines = new List<string>();
        void Capture(string message, string stack, LogType type) => lines.Add(message);
        ConsoleLog.MessageLogged += Capture;
        try
        {
            BridgeUtilt.Vibrator(25);
            // Without this wait, the ordinary guard could drop the second request, which would
            // look the same as a guard stuck shut.
            m_Host.StepSeconds(0.05f);
            BridgeUtilt.Host = m_Calls.Add;
            BridgeUtilt.Vibrator(25);
        }
        finally
        {
            ConsoleLog.MessageLogged -= Capture;
        }

        Assert.Single(m_Calls);
        Assert.Contains(lines, l => l.StartsWith("震动----overrideActivity", StringComparison.Ordinal) && l.EndsWith(" time= 25", StringComparison.Ordinal));
    }
}
