using System.CommandLine;
using Corvel.Scenes;
using Platform.Core;

namespace App;

/// <summary>The game's command line: every flag, its checks and what a run does with it.</summary>
internal static class CommandLine
{
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, under a manual clock, as fast as possible." };
        var frames = new Option<int>("--frames") { Description = "Exit after N frames (0: run until the window closes).", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            // Read the token itself: a value that is not a number already has its own parse error.
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, out int n) && n < 0)
                r.AddError("--frames must be 0 or more.");
        });
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = $"Directory for saved progress and logs (default: ${DataDirectory.EnvironmentVariable}, else $XDG_DATA_HOME or ~/.local/share).",
            HelpName = "DIR",
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame drawn to this PNG file.", HelpName = "FILE" };
        var language = new Option<string?>("--lang") { Description = "Language to run in, e.g. English, ChineseSimplified, zh-TW.", HelpName = "NAME" };
        language.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text is null) return;
            try { SystemLanguageParser.Parse(text); }
            catch (FormatException e) { r.AddError(e.Message); }
        });

        var demo = new Option<string?>("--demo") { Description = "Run a platform demo instead of the game: physics.", HelpName = "NAME" };
        demo.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (name is not null && !RunOptions.Demos.Contains(name))
                r.AddError($"Unknown demo '{name}': choose one of {string.Join(", ", RunOptions.Demos)}.");
        });

        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let the bot play. With --headless: play one level and print its result as one line of JSON.",
        };
        var level = new Option<int?>("--level")
        {
            Description = "The level the bot plays (with --autoplay), from a fresh progress store.",
            HelpName = "N",
        };
        level.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, out int n) && n < 1)
                r.AddError("--level must be 1 or more.");
        });

        var root = new RootCommand($"{GameComposition.ProductName}: stack cubes, dodge walls, reach the finish.")
        {
            headless, frames, dataDir, screenshot, language, demo, autoplay, level,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window: leave out --headless.");
            // Asked by presence, not value: a value that is not a number has its own parse error.
            if (r.GetResult(level) is { Implicit: false } && !r.GetValue(autoplay))
                r.AddError("--level needs --autoplay: only the bot is sent to a chosen level.");
            if (r.GetValue(autoplay) && r.GetValue(demo) is not null)
                r.AddError("--autoplay plays the game: leave out --demo.");
        });
        root.SetAction(parse => GameRun.Execute(new RunOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            DataDirectory = parse.GetValue(dataDir),
            ScreenshotPath = parse.GetValue(screenshot),
            Demo = parse.GetValue(demo),
            Language = parse.GetValue(language) is { } name ? SystemLanguageParser.Parse(name) : null,
            Autoplay = parse.GetValue(autoplay),
            Level = parse.GetValue(level),
        }));
        return root;
    }
}
