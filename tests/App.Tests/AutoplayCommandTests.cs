/*
 * Plays level 1 headless through the command line, inside the test process, and checks the traces
 * it leaves: exit code, one JSON line on standard output, an empty standard error, and the
 * preference and analytics files in a temporary data directory.
 */
using System.Text.Json;
using TestSupport;

namespace App.Tests;

public class AutoplayCommandTests
{
    [Fact]
    public void A_headless_autoplay_of_a_level_prints_one_line_of_json_with_its_result()
    {
        using var dir = new TempDirectory();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        int exit;
        // The console writers are shared by the whole process, so they are put back before any
        // assertion can fail.
        try
        {
            exit = CommandLine.Build().Parse(["--headless", "--autoplay", "--level", "1", "--data-dir", dir.Path]).Invoke();
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }

        Assert.Equal(0, exit);
        Assert.False(Engine.IsRunning);
        // Dropping empty entries removes the piece after the final newline; a second line of
        // output would fail here.
        var line = Assert.Single(stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        // Compares names in document order, so adding, renaming or reordering a property breaks
        // this test along with anything that reads the line by position.
        Assert.Equal(["level", "result", "perfect", "multiplier", "crystals", "maxStack", "finishStack", "frames", "seconds"],
            root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal("Victory", root.GetProperty("result").GetString());
        // These are lower bounds, not exact values, so tuning the level does not break the test.
        Assert.True(root.GetProperty("multiplier").GetInt32() >= 1);
        Assert.True(root.GetProperty("maxStack").GetInt32() > 1);
        Assert.True(root.GetProperty("frames").GetInt32() > 0);
        Assert.True(root.GetProperty("seconds").GetDouble() > 0);
        // The game's own log lines stay off the terminal unless asked for (--verbose sends them to standard error).
        Assert.Equal("", stderr.ToString());
        // The won level is stored in the given data directory.
        Assert.True(File.Exists(Path.Combine(dir.Path, "preferences.json")));

        // The analytics file of the run: one JSON object a line, with the won level and the ad requests.
        var events = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .ToList();
        // Parsing each line on its own proves that no event spans lines; the three names must also
        // come in this order.
        Assert.All(events, e => Assert.Equal(["time", "name", "parameters"], e.EnumerateObject().Select(p => p.Name).ToArray()));
        // Exactly one level_up is allowed, while the ad requests below may occur more than once.
        var level = Assert.Single(events, e => e.GetProperty("name").GetString() == "level_up");
        Assert.Equal(1, level.GetProperty("parameters").GetProperty("level").GetInt32());
        Assert.Contains(events, e => e.GetProperty("name").GetString() == "Ad_requests");
    }
}
