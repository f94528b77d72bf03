using Corvel.Autoplay;
using Corvel.Play;
using Corvel.Scenes;

namespace App;

/// <summary>
/// Runs the game with the bot at the controls. Headless it plays one level and prints the run's report as
/// one line of JSON on standard output (everything else the run prints goes to standard error); in the window
/// the bot plays while the player watches. Unless a data directory is given, progress lives in a fresh
/// temporary directory that is removed at the end, so the player's own progress is never touched.
/// </summary>
internal static class AutoplayRun
{
    // A level takes well under a minute of game time; a run that has not ended by then is stuck.
    private const int HeadlessFrameLimit = 60 * 300;

    public static int Execute(RunOptions options)
    {
        string? temporary = null;
        string dataDirectory;
        try
        {
            if (options.DataDirectory is { } given)
            {
                dataDirectory = Path.GetFullPath(given);
            }
            else
            {
                temporary = Path.Combine(Path.GetTempPath(), $"corvel-autoplay-{Guid.NewGuid():N}");
                dataDirectory = temporary;
            }
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Cannot use the data directory: {e.Message}");
            return 2;
        }

        try
        {
            return options.Headless ? PlayHeadless(dataDirectory, options) : PlayInWindow(dataDirectory, options);
        }
        catch (DataDirectoryInUseException e)
        {
            return GameRun.ReportInUse(e);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or LevelMapException)
        {
            Console.Error.WriteLine($"The game could not run: {e.Message}");
            return 1;
        }
        finally
        {
            if (temporary is not null) TryDelete(temporary);
        }
    }

    private static int PlayHeadless(string dataDirectory, RunOptions options)
    {
        var stdout = Console.Out;
        RunReport? report;
        int frames = 0;
        bool stopped;
        // The game's console log writes to standard output; during the run it goes to standard error.
        Console.SetOut(Console.Error);
        try
        {
            using var host = GameRun.WithCapture(new HeadlessHost(dataDirectory, language: options.Language, productName: GameComposition.ProductName), options);
            using var signals = QuitSignals.Install(host.Engine);
            var bot = HeadlessAutoplay.Compose(host, options.Level, options.Bot);
            int limit = options.Frames > 0 ? options.Frames : HeadlessFrameLimit;
            report = HeadlessAutoplay.Play(host, bot, limit, out frames);
            stopped = host.Engine.QuitRequested;
            GameRun.ReportCapture(host);
        }
        finally
        {
            Console.SetOut(stdout);
        }
        if (report is null)
        {
            Console.Error.WriteLine(stopped ? $"The run was stopped after {frames} frames." : $"The run did not end within {frames} frames.");
            return 1;
        }
        stdout.WriteLine(report.ToJson());
        stdout.Flush();
        return 0;
    }

    private static int PlayInWindow(string dataDirectory, RunOptions options)
    {
        var input = new ScriptedInputSource();
        using var host = GameRun.Open(dataDirectory, options, input);
        using var signals = QuitSignals.Install(host.Engine);
        // In the window the bot plays on, level after level, through the result screens.
        host.Run(new AutoplayComposition(input)
        {
            Level = options.Level,
            Style = options.Bot,
            ContinueAfterResult = true,
            RunFinished = report => Console.Error.WriteLine($"autoplay: {report}"),
        }, options.Frames);
        GameRun.ReportCapture(host);
        return 0;
    }

    private static void TryDelete(string directory)
    {
        try
        {
            if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The temporary data directory {directory} could not be removed: {e.Message}");
        }
    }
}
