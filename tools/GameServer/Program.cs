/*
 * Runs the loopback game server from the command line: checks the port, sets the scramble key,
 * starts LoopbackGameServer and waits for Ctrl+C. The key is set before the server starts because
 * sessions scramble their first frame on connecting.
 */
using System.CommandLine;
using Corvel.Core;
using GameServer;

var port = new Option<int>("--port") { Description = "Port on 127.0.0.1 to listen on (0 picks a free one).", HelpName = "N" };
port.Validators.Add(r =>
{
    // Checks the range only: 70000 gets this error, while text that is no integer is left to the
    // option's own parsing.
    if (r.Tokens.Count > 0 && int.TryParse(r.Tokens[^1].Value, out int n) && n is < 0 or > 65535)
        r.AddError("--port must be between 0 and 65535.");
});
var root = new RootCommand("A loopback game server that speaks the client's socket protocol.") { port };
root.SetAction(async (parse, cancel) =>
{
    // The scramble key is the client's: both read it from the same settings file.
    SecurityUtil.SetXorScale(ParamsSettingsLoader.LoadDefault().XorScale);
    await using var server = LoopbackGameServer.Start(parse.GetValue(port));
    server.Log = Console.WriteLine;
    Console.WriteLine($"Game server listening on 127.0.0.1:{server.Port} (Ctrl+C stops it)");
    try
    {
        await Task.Delay(Timeout.Infinite, cancel);
    }
    catch (OperationCanceledException)
    {
    }
    Console.WriteLine($"Stopped after {server.SessionCount} clients and {server.RequestCount} create-role requests.");
    return 0;
});
return await root.Parse(args).InvokeAsync();
