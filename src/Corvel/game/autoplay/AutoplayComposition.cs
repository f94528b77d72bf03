using Corvel.Scenes;

namespace Corvel.Autoplay;

/// <summary>The game as <see cref="GameComposition"/> composes it, with the bot at the controls of <see cref="Input"/>.</summary>
public sealed class AutoplayComposition(ScriptedInputSource input) : IComposition
{
    public ScriptedInputSource Input { get; } = input ?? throw new ArgumentNullException(nameof(input));

    /// <summary>The level the bot plays, or null for the stored one.</summary>
    public int? Level { get; init; }

    /// <summary>See <see cref="AutoplayBot.Style"/>.</summary>
    public BotStyle Style { get; init; }

    /// <summary>See <see cref="AutoplayBot.ContinueAfterResult"/>.</summary>
    public bool ContinueAfterResult { get; init; }

    /// <summary>Told of every run's report.</summary>
    public Action<RunReport>? RunFinished { get; init; }

    /// <summary>The bot, once composed.</summary>
    public AutoplayBot? Bot { get; private set; }

    public void Compose(Engine engine)
    {
        var game = new GameComposition { Level = Level };
        game.Compose(engine);
        var bot = AutoplayBot.Attach(Input, game.Content!);
        bot.ContinueAfterResult = ContinueAfterResult;
        bot.Style = Style;
        if (RunFinished is { } finished) bot.RunFinished += finished;
        Bot = bot;
    }
}
