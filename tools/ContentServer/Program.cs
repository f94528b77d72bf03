/*
 * Serves one folder over loopback until it is told to stop. Main declares the options, and the
 * action resolves the folder, starts LoopbackContentServer on the port and then waits. The exit
 * code is 2 for a missing folder and 0 after a stop.
 */
using System.CommandLine;

namespace ContentServer;

/// <summary>Serves a folder (by default the content pack the build made) to the game's downloads on the loopback host.</summary>
internal static class ServerProgram
{
    private static async Task<int> Main(string[] args)
    {
        var port = new Option<int>("--port") { Description = "The port to listen on (0: a free one).", Required = true };
        var root = new Option<string?>("--root") { Description = "The folder to serve (default: the content pack built with this tool).", HelpName = "DIR" };
        var command = new RootCommand("Serves bundles and the version file to the game: --content-url http://127.0.0.1:PORT/") { port, root };
        command.SetAction(async (parse, cancel) =>
        {
            string folder = parse.GetValue(root) ?? Path.Combine(AppContext.BaseDirectory, "pack");
            if (!Directory.Exists(folder))
            {
                Console.Error.WriteLine($"The folder to serve, {folder}, does not exist.");
                return 2;
            }
            await using var server = await LoopbackContentServer.StartAsync(folder, parse.GetValue(port));
            Console.WriteLine($"Serving {Path.GetFullPath(folder)} at {server.BaseUrl} (Ctrl+C stops)");
            // The wait has no time limit, so this linked token is what ends it: either Ctrl+C or
            // the server's own Stopping cancels it. The cancellation is the normal end, hence the
            // empty catch.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel, server.Stopping);
            try { await Task.Delay(Timeout.Infinite, stop.Token); }
            catch (OperationCanceledException) { }
            return 0;
        });
        return await command.Parse(args).InvokeAsync();
    }
}
