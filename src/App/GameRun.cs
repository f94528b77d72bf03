using Corvel.Scenes;

namespace App;

/// <summary>Opens the chosen host, composes the game in it and runs it to the end.</summary>
internal static class GameRun
{
    /// <summary>The developer switch that also shows everything on the terminal.</summary>
    public const string DeveloperVariable = "CORVEL_DEV";

    public static int Execute(RunOptions options)
    {
        bool echoAll = ConsoleLog.EchoAll;
        ConsoleLog.EchoAll = options.Verbose || Environment.GetEnvironmentVariable(DeveloperVariable) == "1";
        Corvel.Core.SysDataManager.ContentUrlOverride = options.ContentUrl;
        try
        {
            return options.Autoplay ? AutoplayRun.Execute(options) : Play(options);
        }
        finally
        {
            ConsoleLog.EchoAll = echoAll;
        }
    }

    private static int Play(RunOptions options)
    {
        string dataDirectory;
        try
        {
            dataDirectory = DataDirectory.Resolve(options.DataDirectory, GameComposition.ProductName);
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Cannot use the data directory: {e.Message}");
            return 2;
        }

        try
        {
            using var host = Open(dataDirectory, options);
            using var signals = QuitSignals.Install(host.Engine);
            host.Run(Composition(options), options.Frames);
            ReportCapture(host);
            return 0;
        }
        catch (DataDirectoryInUseException e)
        {
            return ReportInUse(e);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or Corvel.Play.LevelMapException)
        {
            Console.Error.WriteLine($"The game could not run: {e.Message}");
            return 1;
        }
    }

    /// <summary>The length of a window frame in game time with <c>--fixed-step</c>.</summary>
    public const float FixedFrameStep = 1f / 60f;

    /// <summary>The host the options ask for, named after the product, its mix captured when asked.</summary>
    public static Host Open(string dataDirectory, RunOptions options, IInputSource? input = null) =>
        WithCapture<Host>(options.Headless
            ? new HeadlessHost(dataDirectory, language: options.Language, productName: GameComposition.ProductName)
            : new WindowHost(dataDirectory, options.Language, fixedFrameStep: options.FixedStep ? FixedFrameStep : null, input: input,
                productName: GameComposition.ProductName)
            {
                ScreenshotPath = options.ScreenshotPath,
            }, options);

    /// <summary>Starts the audio capture the options ask for (from the engine's first frame); a file that cannot be made ends the host.</summary>
    public static T WithCapture<T>(T host, RunOptions options) where T : Host
    {
        if (options.AudioCapturePath is not { } path) return host;
        try
        {
            host.Engine.Audio.StartCapture(path);
            return host;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            host.Dispose();
            throw new IOException($"Cannot write the audio capture {path}: {e.Message}", e);
        }
    }

    private static IComposition Composition(RunOptions options) =>
        options.Demo == "physics" ? new DemoComposition() : new GameComposition { StartSceneId = options.StartSceneId };

    /// <summary>Closes the capture (if any) and names it with its length on standard error.</summary>
    public static void ReportCapture(Host host)
    {
        if (host.Engine.Audio.Capture is not { } capture) return;
        host.Engine.Audio.StopCapture();
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"audio capture: {capture.Path} ({capture.Seconds:0.000} s at {capture.SampleRate} Hz)"));
    }

    /// <summary>A second game on one data directory stops before it reads anything there.</summary>
    public static int ReportInUse(DataDirectoryInUseException e)
    {
        Console.Error.WriteLine($"{GameComposition.ProductName} is already running with the data directory {e.Directory}.");
        Console.Error.WriteLine("Close that game first, or start this one with its own --data-dir DIR.");
        return 3;
    }

    private sealed class DemoComposition : IComposition
    {
        public void Compose(Engine engine) => PhysicsDemo.Build(engine);
    }
}
