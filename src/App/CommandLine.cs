/*
 * Defines the program's flags with System.CommandLine and turns a valid command line into the
 * options of a run. Each option checks its own value through a validator or a custom parser, and
 * the root command then checks combinations of flags. Only a parse without errors reaches the
 * action, which builds a RunOptions and hands it to GameRun.Execute. The action therefore converts
 * names without handling failures, and relies on the validators having refused bad ones.
 */
using Corvel.Autoplay;
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Corvel.Play;
using Corvel.Scenes;

namespace App;

/// <summary>The game's command line: every flag, its checks and what a run does with it.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The options are locals captured by the validators and the action, which look values up by
    /// option object, not by flag name. A new flag needs its option here, a place in the root
    /// command's list and a line in the action.
    /// </summary>
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, under a manual clock, as fast as possible." };
        var frames = new Option<int>("--frames")
        {
            Description = "Exit after N frames (0: run until the window closes).",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--frames", 0, int.MaxValue, "0 or more"),
        };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = $"Directory for saved progress and logs (default: ${DataDirectory.EnvironmentVariable}, else $XDG_DATA_HOME or ~/.local/share).",
            HelpName = "DIR",
        };
        // Looks at the raw last token, so the check sees the text exactly as typed. With no token
        // at all the text is null and neither branch adds an error.
        dataDir.Validators.Add(r =>
        {
            // An empty name would quietly fall back to the player's own data directory.
            string? text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;
            if (text is not null && string.IsNullOrWhiteSpace(text))
                r.AddError("--data-dir needs the name of a directory; it was empty.");
            // "--data-dir= --headless" hands the next flag over as the directory's name.
            else if (text is not null && text.StartsWith('-'))
                r.AddError($"--data-dir needs the name of a directory; '{text}' looks like a flag (write ./{text} for a directory of that name).");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame drawn to this PNG file.", HelpName = "FILE" };
        var fixedStep = new Option<bool>("--fixed-step")
        {
            Description = "In the window, advance game time by exactly 1/60 s a frame instead of by the clock, so --frames N shows the same moment on any machine.",
        };
        var audioCapture = new Option<string?>("--audio-capture")
        {
            Description = "Write the game's sound, as mixed for the speakers, to this WAV file (headless: in game time).",
            HelpName = "FILE",
        };
        // The same two refusals as for the data directory: a blank name, and a following flag
        // taken as the value. A file whose name does start with a dash can still be given with ./
        // in front.
        audioCapture.Validators.Add(r =>
        {
            string? text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;
            if (text is not null && string.IsNullOrWhiteSpace(text))
                r.AddError("--audio-capture needs the name of a WAV file; it was empty.");
            else if (text is not null && text.StartsWith('-'))
                r.AddError($"--audio-capture needs the name of a WAV file; '{text}' looks like a flag (write ./{text} for a file of that name).");
        });
        var language = new Option<string?>("--lang") { Description = "Language to run in, e.g. English, ChineseSimplified, zh-TW.", HelpName = "NAME" };
        // Tries the very parser the action uses later, so a name that passes here cannot throw
        // there.
        language.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string?>();
            if (text is null) return;
            try { SystemLanguageParser.Parse(text); }
            catch (FormatException)
            {
                r.AddError($"The game has no language '{text}': choose English, ChineseSimplified or ChineseTraditional (or a culture name such as en, zh-CN or zh-TW).");
            }
        });

        var demo = new Option<string?>("--demo") { Description = "Run a platform demo instead of the game: physics.", HelpName = "NAME" };
        // Null means the flag was not given, which is valid and leaves the game to run.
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
        // Nullable, so that a run without the flag passes null on rather than a level number.
        var level = new Option<int?>("--level")
        {
            Description = $"The level the bot plays (with --autoplay), from 1 to {UserInfo.MaxLevel}.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--level", 1, UserInfo.MaxLevel, $"from 1 to {UserInfo.MaxLevel}"),
        };

        var bot = new Option<string?>("--bot") { Description = "How the bot plays (with --autoplay): steer (the default) follows the best line; tap taps to start and never steers; lazy keeps to the centre line and only dodges walls; sloppy steers late and wanders off the best line.", HelpName = "NAME" };
        // The action turns the accepted name into a BotStyle with Enum.Parse, ignoring case. Every
        // entry of RunOptions.Bots must therefore match a member of that enum, or a name accepted
        // here would throw there.
        bot.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (name is not null && !RunOptions.Bots.Contains(name))
                r.AddError($"Unknown bot '{name}': choose one of {string.Join(", ", RunOptions.Bots)}.");
        });

        var verbose = new Option<bool>("--verbose")
        {
            Description = "Print every console message to the terminal, not only warnings and errors (also with CORVEL_DEV=1).",
        };

        var contentUrl = new Option<string?>("--content-url")
        {
            Description = "The download service of bundles (the content server's address), instead of the settings' one.",
            HelpName = "URL",
        };
        // The address is checked with a closing slash added when it lacks one, the same form the
        // action stores. An address ending in "/bundles" is thus tested and passed on as
        // "/bundles/". Change both places together.
        contentUrl.Validators.Add(r =>
        {
            var url = r.GetValueOrDefault<string?>();
            if (url is not null && !Corvel.Resource.HttpSettings.IsHttpUrl(url.EndsWith('/') ? url : url + "/"))
                r.AddError($"--content-url takes an http or https address such as http://127.0.0.1:8081/; '{url}' is not one.");
        });

        var scene = new Option<string?>("--scene") { Description = "The scene to enter first: game (the default) or lab, the framework lab.", HelpName = "NAME" };
        // The action uses the name as a key into the same StartScenes dictionary, where an unknown
        // key would throw.
        scene.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (name is not null && !GameScenes.StartScenes.ContainsKey(name))
                r.AddError($"Unknown scene '{name}': choose one of {string.Join(", ", GameScenes.StartScenes.Keys)}.");
        });

        var root = new RootCommand($"{GameComposition.ProductName}: stack cubes, dodge walls, reach the finish.")
        {
            headless, frames, dataDir, screenshot, fixedStep, audioCapture, language, demo, autoplay, level, bot, scene, contentUrl, verbose,
        };
        // Rules that involve two flags live on the root, where the values of all options can be
        // read. The checks are independent, so one command line can collect several errors.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window: leave out --headless.");
            // Asked by presence, not value: a value that is not a number has its own parse error.
            if (r.GetResult(level) is { Implicit: false } && !r.GetValue(autoplay))
                r.AddError("--level needs --autoplay: only the bot is sent to a chosen level.");
            // An option result can also exist for a flag that was not typed; Implicit tells the
            // two apart.
            if (r.GetResult(bot) is { Implicit: false } && !r.GetValue(autoplay))
                r.AddError("--bot needs --autoplay: it chooses how the bot plays.");
            if (r.GetValue(scene) is not null && (r.GetValue(autoplay) || r.GetValue(demo) is not null))
                r.AddError("--scene chooses where the game starts: leave out --autoplay and --demo.");
            if (r.GetValue(autoplay) && r.GetValue(demo) is not null)
                r.AddError("--autoplay plays the game: leave out --demo.");
        });
        // Flags left out get their defaults here: steer for the bot, the game scene for the start,
        // and null for the language, the content address and the paths. The parsed values are
        // copied once, so the rest of the run does not depend on the command-line library.
        root.SetAction(parse => GameRun.Execute(new RunOptions
        {
            Headless = parse.GetValue(headless),
            Verbose = parse.GetValue(verbose),
            Frames = parse.GetValue(frames),
            DataDirectory = parse.GetValue(dataDir),
            ScreenshotPath = parse.GetValue(screenshot),
            FixedStep = parse.GetValue(fixedStep),
            AudioCapturePath = parse.GetValue(audioCapture),
            Demo = parse.GetValue(demo),
            Language = parse.GetValue(language) is { } name ? SystemLanguageParser.Parse(name) : null,
            Autoplay = parse.GetValue(autoplay),
            Level = parse.GetValue(level),
            Bot = parse.GetValue(bot) is { } style ? Enum.Parse<BotStyle>(style, ignoreCase: true) : BotStyle.Steer,
            ContentUrl = parse.GetValue(contentUrl) is { } url ? (url.EndsWith('/') ? url : url + "/") : null,
            StartSceneId = parse.GetValue(scene) is { } start ? GameScenes.StartScenes[start] : GameScenes.GameSceneId,
        }));
        return root;
    }

    // The parse error a player reads: what the flag takes and what was given, in words rather than type names.
    private static int WholeNumber(ArgumentResult result, string flag, int min, int max, string range)
    {
        // The last token counts, and an absent one becomes empty text, which fails the parse below
        // and gets the same message.
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Only a leading sign is allowed, in the invariant culture, so "+5" is read as 5 while "
        // 5", "1,000" and "5.0" are refused on any machine. A number too large for an int fails as
        // well. "-1" does parse and is then turned away by the range, which includes both ends.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
            return n;
        result.AddError($"{flag} takes a whole number {range}; '{text}' is not one.");
        // The parser has to return an int even after an error. The recorded error keeps the action
        // from running, so this value never starts a game.
        return min;
    }
}
