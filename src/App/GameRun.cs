using Platform.Core;
using Platform.Rendering;
using Platform.Rendering.Demo;

namespace App;

/// <summary>Opens the chosen host, composes the game in it and runs it to the end.</summary>
internal static class GameRun
{
    public static int Execute(RunOptions options)
    {
        if (options.Autoplay) return AutoplayRun.Execute(options);
        string dataDirectory;
        try
        {
            dataDirectory = DataDirectory.Resolve(options.DataDirectory, ApplicationInfo.DefaultProductName);
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Cannot use the data directory: {e.Message}");
            return 2;
        }

        try
        {
            if (options.Headless)
            {
                using var host = new HeadlessHost(dataDirectory, language: options.Language);
                Compose(host.Engine, options);
                host.Run(options.Frames);
            }
            else
            {
                using var host = new WindowHost(dataDirectory, options.Language);
                Compose(host.Engine, options);
                host.Run(options.Frames, options.ScreenshotPath);
            }
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The game could not run: {e.Message}");
            return 1;
        }
    }

    private static void Compose(Engine engine, RunOptions options)
    {
        if (options.Demo == "physics")
            PhysicsDemo.Build(engine);
        else
            GameComposer.Compose(engine, options.StartSceneId);
    }
}
