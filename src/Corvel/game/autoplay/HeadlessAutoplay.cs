using Corvel.Play;

namespace Corvel.Autoplay;

/// <summary>
/// One bot run of the whole game in a headless host: the game is composed by <see cref="AutoplayComposition"/>,
/// the bot taps to start once the run is prepared and steers until the result. Used by the executable's
/// headless autoplay and by the run-speed benchmark, so that both time the same code.
/// </summary>
public static class HeadlessAutoplay
{
    /// <summary>Composes the game (framework entry and game scene) and puts the bot at the controls of <paramref name="host"/>.</summary>
    /// <param name="level">The level to play; it goes into the store before the game reads its progress at the start.</param>
    /// <param name="style">How the bot plays (<see cref="AutoplayBot.Style"/>).</param>
    public static AutoplayBot Compose(HeadlessHost host, int? level, BotStyle style = BotStyle.Steer)
    {
        ArgumentNullException.ThrowIfNull(host);
        var autoplay = new AutoplayComposition(host.Input) { Level = level, Style = style };
        autoplay.Compose(host.Engine);
        return autoplay.Bot!;
    }

    /// <summary>Steps <paramref name="host"/> until the bot has reported a run, <paramref name="frameLimit"/> frames have passed or the game was asked to quit.</summary>
    /// <returns>The report, or null when the run did not end in time (or was stopped); <paramref name="frames"/> tells how many frames were stepped.</returns>
    public static RunReport? Play(HeadlessHost host, AutoplayBot bot, int frameLimit, out int frames)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bot);
        frames = 0;
        while (bot.LastReport is null && frames < frameLimit && !host.Engine.QuitRequested)
        {
            host.Step();
            frames++;
        }
        return bot.LastReport;
    }

    /// <summary>Steps <paramref name="host"/> until the bot waits on a prepared run, before its start tap.</summary>
    /// <returns>Whether the run was prepared within <paramref name="frameLimit"/> frames.</returns>
    public static bool StepToPreparedRun(HeadlessHost host, int frameLimit) =>
        host.StepUntil(() => SceneCtrl.Instance is { IsAlive: true } scene && scene._GameMapLevel is { IsAlive: true }
            && GameLogic.Instance._GameState == GameState.Prepare, frameLimit);
}
