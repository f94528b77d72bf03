using Corvel.Autoplay;
using Corvel.Core;

namespace Corvel.Bench.Autoplay;

/// <summary>A fresh headless game in its own data directory, composed as the executable's headless autoplay composes it.</summary>
internal sealed class BotRunSession : IDisposable
{
    // Far more than the start-up and the longest level take.
    public const int FrameLimit = 60 * 300;

    private readonly string m_Data;

    public BotRunSession(int level)
    {
        m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Data);
        Host = new HeadlessHost(m_Data);
        Bot = HeadlessAutoplay.Compose(Host, level);
    }

    public HeadlessHost Host { get; }
    public AutoplayBot Bot { get; }

    /// <summary>Steps from the composed game to the prepared run that waits for the bot's tap.</summary>
    public void StepToPreparedRun()
    {
        if (!HeadlessAutoplay.StepToPreparedRun(Host, FrameLimit))
            throw new InvalidOperationException("The game never prepared its first run.");
    }

    /// <summary>Plays the prepared run to its result.</summary>
    public RunReport Play() =>
        HeadlessAutoplay.Play(Host, Bot, FrameLimit, out int frames)
        ?? throw new InvalidOperationException($"The run did not end within {frames} frames.");

    public void Dispose()
    {
        Host.Dispose();
        GameEntry.ResetRegistry();
        Directory.Delete(m_Data, recursive: true);
    }
}
