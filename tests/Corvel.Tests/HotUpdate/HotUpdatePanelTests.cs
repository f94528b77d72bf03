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
        Assert.True(lab.StepUntil(() => GameEntry.IsRunning && !GameEntry.Scene.CurrSceneIsLoading && LabCtrl.Instance is { IsAlive: true }));
        var ctrl = LabCtrl.Instance!;
        ctrl.ShowPage(ctrl.Panels.ToList().FindIndex(p => p is HotUpdatePanel));
        lab.Step();
        var panel = (HotUpdatePanel)ctrl.CurrentPanel!;
        Assert.Contains("Service: (none)", panel.VersionsText, StringComparison.Ordinal);

        panel.CheckButton!.Press();
        Assert.True(lab.StepUntil(() => GameEntry.Download.VersionCheck.State == VersionCheckState.Done));
        lab.Step();

        Assert.Contains("Service: 1.1.0", panel.VersionsText, StringComparison.Ordinal);
        Assert.Contains("Local: 11 bundles", panel.VersionsText, StringComparison.Ordinal);
        Assert.Contains("[########################] 11/11 files", panel.ProgressText, StringComparison.Ordinal);
        var lines = panel.BundlesText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(11, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("Downloaded", l, StringComparison.Ordinal));
    }
}
