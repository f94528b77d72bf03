/*
 * Runs the lab scene's hot update page inside the whole game against a content server on the
 * loopback address. The scene tests build the pack into a temporary folder, serve it and put the
 * server's address into the settings before the harness is created, because the harness takes the
 * settings when it is constructed. They then step frames until the lab controller is alive, show
 * the page, press its check button and wait on the state of the shared version check before
 * reading the panel's texts. One test reads texts alone, the other also counts pixels in a saved
 * picture. A separate theory covers the byte amounts.
 */
using BundleTool;
using ContentServer;
using Corvel.Core;
using Corvel.Resource;
using Corvel.Scenes;
using Corvel.Scenes.Lab;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.HotUpdate;

public sealed class HotUpdatePanelTests
{
    [Fact]
    public async Task The_panel_lists_the_bundles_and_its_button_checks_again_with_progress()
    {
        using var served = new TempDirectory();
        PackBuilder.Build(Path.Combine(AppContext.BaseDirectory, "content", "Pack"), served.Path, "1.1.0");
        await using var server = await LoopbackContentServer.StartAsync(served.Path);
        var settings = ParamsSettingsLoader.LoadDefault();
        settings.Http.SourceUrl = server.BaseUrl.ToString();
        using var lab = new GameHarness(game: true, start: false, sceneManager: true, startSceneId: GameScenes.LabSceneId, settings: settings);
        // The running flag comes first so that the scene manager is not asked before the game is
        // up. The last pattern is false for a null or dead controller, which is what makes the `!`
        // on the next line hold.
        Assert.True(lab.StepUntil(() => GameEntry.IsRunning && !GameEntry.Scene.CurrSceneIsLoading && LabCtrl.Instance is { IsAlive: true }));
        var ctrl = LabCtrl.Instance!;
        // The page is found by its type, so reordering the panels does not break the test.
        ctrl.ShowPage(ctrl.Panels.ToList().FindIndex(p => p is HotUpdatePanel));
        lab.Step();
        var panel = (HotUpdatePanel)ctrl.CurrentPanel!;
        Assert.Contains("Service: (none)", panel.VersionsText, StringComparison.Ordinal);

        panel.CheckButton!.Press();
        Assert.True(lab.StepUntil(() => GameEntry.Download.VersionCheck.State == VersionCheckState.Done));
        // One more frame after the state turns Done, so that the texts are read from a panel that
        // has had a frame with the finished check.
        lab.Step();

        Assert.Contains("Service: 1.1.0", panel.VersionsText, StringComparison.Ordinal);
        // 11 is the number of bundles built from the pack content. Adding or removing one there
        // changes this number, the progress and line counts below, and the window test's pattern.
        Assert.Contains("Local: 11 bundles", panel.VersionsText, StringComparison.Ordinal);
        Assert.Contains("[########################] 11/11 files", panel.ProgressText, StringComparison.Ordinal);
        // Empty entries are dropped so that a newline at the end does not count as a twelfth
        // bundle.
        var lines = panel.BundlesText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(11, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("Downloaded", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// The page drawn in a window, offline (no server at the address, or one that answers 503), then, with the
    /// server running, checked against the served pack. Set CORVEL_HOT_UPDATE_SHOTS to a folder to keep the shots.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_page_draws_offline_and_after_a_check_in_a_window(bool serverRunning)
    {
        using var shots = new TempDirectory();
        var folder = Environment.GetEnvironmentVariable("CORVEL_HOT_UPDATE_SHOTS") ?? shots.Path;
        using var served = new TempDirectory();
        PackBuilder.Build(Path.Combine(AppContext.BaseDirectory, "content", "Pack"), served.Path, "1.1.0");
        // Held without `await using` because the offline case stops it early. The finally block
        // then disposes it a second time, so disposal has to bear being repeated.
        var server = await LoopbackContentServer.StartAsync(served.Path);
        try
        {
            var settings = ParamsSettingsLoader.LoadDefault();
            settings.Http.SourceUrl = server.BaseUrl.ToString();
            settings.Http.VersionCheckTimeoutSeconds = 0.5f;
            // Stopped, the server leaves its port closed: the check meets a refused connection.
            if (!serverRunning) await server.DisposeAsync();
            using var lab = new GameHarness(game: true, start: false, window: true, sceneManager: true, startSceneId: GameScenes.LabSceneId, settings: settings);
            Assert.True(lab.StepUntil(() => GameEntry.IsRunning && !GameEntry.Scene.CurrSceneIsLoading && LabCtrl.Instance is { IsAlive: true }));
            var ctrl = LabCtrl.Instance!;
            ctrl.ShowPage(ctrl.Panels.ToList().FindIndex(p => p is HotUpdatePanel));
            var panel = (HotUpdatePanel)ctrl.CurrentPanel!;

            // Armed after start-up and for a single request: the first press uses up the 503, and
            // the second press further down meets a healthy server.
            if (serverRunning) server.Faults.AnswerNext(1, 503);
            panel.CheckButton!.Press();
            Assert.True(lab.StepUntil(() => GameEntry.Download.VersionCheck.State == VersionCheckState.Offline));
            var offlineShot = Path.Combine(folder, serverRunning ? "hot-update-503.png" : "hot-update-no-server.png");
            lab.Window.Run(20, offlineShot);
            Assert.Contains(serverRunning ? "HTTP 503" : "did not answer", panel.ReasonText, StringComparison.Ordinal);
            Assert.Equal(3, panel.VersionsText.Split('\n').Length);
            // The reason is drawn below the button, clear of it: yellow pixels between the button and the list's title, none on the button.
            var offline = Picture.Load(offlineShot);
            // The rectangle's Y counts up from the bottom, picture rows count down from the top.
            // In a picture 720 high, a button at Y 500 and 40 high covers rows 180 to 220, so the
            // search for the reason runs from row 224 to 304.
            var button = panel.CheckButton.GetComponent<RectTransform>()!.GetWorldRect();
            int belowButton = offline.Height - (int)button.Y + 4;
            int yellow = offline.Count(IsReason, (int)button.X, belowButton, offline.Width - (int)button.X, belowButton + 80);
            Assert.True(yellow > 200, $"{yellow} yellow pixels of the reason below the button");
            Assert.Equal(0, offline.Count(IsReason, (int)button.X, offline.Height - (int)(button.Y + button.Height), (int)(button.X + button.Width), offline.Height - (int)button.Y));
            if (!serverRunning) return;

            panel.CheckButton.Press();
            Assert.True(lab.StepUntil(() => GameEntry.Download.VersionCheck.State == VersionCheckState.Done));
            lab.Window.Run(20, Path.Combine(folder, "hot-update-checked.png"));
            // A check that succeeds has to clear the reason left by the failed one.
            Assert.Equal("", panel.ReasonText);
            // The amounts depend on the size of the built pack, so their form is matched and not
            // their value.
            Assert.Matches(@"11/11 files, [0-9.]+ KB of [0-9.]+ KB", panel.ProgressText);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// Strong red and green with weak blue. (255, 210, 80) counts, while white text fails on its
    /// blue of 255.
    /// </summary>
    private static bool IsReason((byte R, byte G, byte B) c) => c.R > 200 && c.G > 160 && c.B < 140;

    /// <summary>
    /// Units step at 1024, not 1000: 12,600 / 1024 is 12.30, shown as 12.3 KB, and 64 &lt;&lt; 20
    /// is exactly 64 MB. Below 1024 the count is shown whole, without a decimal.
    /// </summary>
    [Theory]
    [InlineData(0ul, "0 B")]
    [InlineData(913ul, "913 B")]
    [InlineData(12_600ul, "12.3 KB")]
    [InlineData(64ul << 20, "64.0 MB")]
    public void Amounts_show_in_the_unit_that_reads_best(ulong bytes, string text) => Assert.Equal(text, HotUpdatePanel.Amount(bytes));
}
