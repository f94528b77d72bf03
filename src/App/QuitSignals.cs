using System.Runtime.InteropServices;

namespace App;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and a closed terminal (SIGHUP) end the game as a normal quit does: the loop
/// stops after its frame, and the engine's quit notice saves the progress. A second signal while the game is
/// still shutting down ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_Registrations = new();
    private int m_Received;

    private QuitSignals(Engine engine)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            m_Registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref m_Received) > 1) return;
                context.Cancel = true;
                engine.RequestQuit();
            }));
        }
    }

    public static QuitSignals Install(Engine engine) => new(engine);

    public void Dispose()
    {
        foreach (var registration in m_Registrations) registration.Dispose();
        m_Registrations.Clear();
    }
}
