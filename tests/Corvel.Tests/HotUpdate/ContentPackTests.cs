/*
 * Runs the content pack through its whole path: PackBuilder turns the pack's source folder into
 * bundles and a service file, a loopback server hands them out, and the game fetches them at start
 * and plays a level from them. The first two tests exercise the builder alone, on its output and
 * on a broken map. The last builds, serves and starts the game in that order, since the version
 * check runs during start-up.
 */
using BundleTool;
using ContentServer;
using Corvel.Core;
using Corvel.Play;
using Corvel.Resource;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.HotUpdate;

/// <summary>The content pack: built by the bundle tool, served by the content server, taken by the game.</summary>
public sealed class ContentPackTests
{
    private static string PackSource => Path.Combine(AppContext.BaseDirectory, "content", "Pack");

    [Fact]
    public void The_bundle_tool_builds_the_same_bytes_twice_and_lists_them_in_the_service_file()
    {
        using var first = new TempDirectory();
        using var second = new TempDirectory();
        var a = PackBuilder.Build(PackSource, first.Path, "1.1.0");
        var b = PackBuilder.Build(PackSource, second.Path, "1.1.0");

        // Eleven bundles match the ten level maps and one environment that the game logs for this
        // same pack below. The MD5 lists are compared in sequence, so a change of order between
        // builds fails too.
        Assert.Equal(11, a.Count);
        Assert.Equal(a.Select(r => r.MD5), b.Select(r => r.MD5));
        var (version, records) = VersionFile.ParseService(File.ReadAllBytes(Path.Combine(first.Path, "Android", VersionFile.ServiceFileName)));
        Assert.Equal("1.1.0", version);
        Assert.Equal(a.Select(r => (r.AssetBundleName, r.MD5, r.Size)), records.Values.Select(r => (r.AssetBundleName, r.MD5, r.Size)));
        Assert.All(a, r => Assert.Equal((long)r.Size, new FileInfo(Path.Combine(first.Path, "Android", r.AssetBundleName)).Length));
    }

    [Fact]
    public void A_broken_map_stops_the_bundle_tool_with_its_name()
    {
        using var source = new TempDirectory();
        using var output = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(source.Path, "Maps"));
        File.WriteAllText(Path.Combine(source.Path, "Maps", "Level11.json"), "{\"name\":\"Level11\"}");
        // The exception type is left open; only the file name in the message counts.
        var e = Assert.ThrowsAny<Exception>(() => PackBuilder.Build(source.Path, output.Path, "1"));
        Assert.Contains("Level11.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_game_downloads_the_pack_at_start_with_the_forms_progress_and_level_15_plays_its_own_map()
    {
        using var served = new TempDirectory();
        PackBuilder.Build(PackSource, served.Path, "1.1.0");
        await using var server = await LoopbackContentServer.StartAsync(served.Path);
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.Http.SourceUrl = server.BaseUrl.ToString();
        // The pack adds its maps to the content object the game is given, so the test loads its
        // own; SharedContent is read once for every test and would keep them.
        var content = LevelContent.Load();
        bool echo = ConsoleLog.Echo;
        ConsoleLog.Echo = false;
        try
        {
            using var game = new GameHarness(game: true, sceneManager: true, settings: settings, versionCheck: true, level: 15, content: content);
            Assert.True(game.StepUntil(() => SceneCtrl.Instance is { IsAlive: true } scene && scene._GameMapLevel is not null, 20_000),
                "the game scene did not open");

            Assert.Equal(VersionCheckState.Done, GameEntry.Download.VersionCheck.State);
            Assert.Equal(11, GameEntry.Download.VersionCheck.Downloads.Count);
            // Ten of the twenty maps come from the pack, as the logged line checked below says.
            Assert.Equal(20, content.Maps.Count);
            Assert.StartsWith("Level15", SceneCtrl.Instance._GameMapLevel!.SceneObject.Name, StringComparison.Ordinal);
            Assert.Equal(1, game.Count("Content pack: 10 level maps and 1 environments added"));
            Assert.All(GameEntry.Resource.ResourceManager.CDNRecords,
                r => Assert.Equal(BundleState.Downloaded, GameEntry.Resource.ResourceManager.GetBundleState(r.AssetBundleName)));
        }
        finally
        {
            ConsoleLog.Echo = echo;
        }
    }
}
