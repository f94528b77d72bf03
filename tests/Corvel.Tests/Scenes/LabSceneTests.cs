/*
 * Drives the game headless between the game scene and the lab scene, and checks what a change of
 * scene destroys, rebuilds and keeps. Loading takes many frames, so each test steps the harness
 * until InPreparedGame or InLab holds before it asserts. The round trip gathers loading events in
 * one list and clears it before each change, so that the check of the bar sees a single load.
 */
using Corvel.Core;
using Corvel.Play;
using Corvel.Scene;
using Corvel.Scenes;
using Corvel.Scenes.Lab;
using Corvel.Tests.Harness;
using Corvel.Tests.Play;
using Corvel.Tests.Procedure;

namespace Corvel.Tests.Scenes;

public sealed class LabSceneTests
{
    private const string GameMusic = "event:/Music/GameBGM", LabMusic = "event:/Music/LabBGM";

    public enum Way { BackKey, BackButton }

    [Theory]
    [InlineData(Way.BackKey)]
    [InlineData(Way.BackButton)]
    public void Game_to_lab_and_back_keeps_the_progress_and_the_persistent_objects_and_hands_the_music_over(Way back)
    {
        using var startUp = new GameHarness(game: true, start: false, devLog: true, level: 3, crystals: 120, sceneManager: true);
        var input = startUp.Input;
        var progress = new List<(float Fraction, bool FormOpen)>();
        // The first frame has to run before the listener is added, because GameEntry.Event must
        // exist by then.
        startUp.Step();
        // Whether the form is open is noted at the moment of each event; once the load is over the
        // form is gone and could not be checked.
        GameEntry.Event.CommonEvent.AddEventListener(CorvelSceneManager.LoadingSceneUpdate,
            e => progress.Add((((BaseParams)e!).FloatParam1, GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId))));

        Assert.True(startUp.StepUntil(InPreparedGame));
        Assert.Equal(1, startUp.Count("场景加载完毕"));
        Assert.Equal(GameMusic, GameEntry.Audio.CurrBGMAudio);
        // Taken before the first change and compared after both, so an object lost on either way
        // is noticed.
        var persistent = startUp.Engine.PersistentScene.GetRootObjects();
        var entry = GameEntry.Instance.SceneObject;
        var user = UserInfo.Instance;
        Assert.Equal((3, 120), (user.CurrLevel, user.CrystalCount));

        progress.Clear();
        // The key is down for one frame and released before the wait, so it is no longer held when
        // the lab runs.
        input.KeyDown(GameScenes.LabKey);
        startUp.Step();
        input.KeyUp(GameScenes.LabKey);
        Assert.True(startUp.StepUntil(InLab));

        AssertBarRoseBehindTheForm(progress);
        // The user object dies with the game scene. The check of 3 and 120 after the return
        // therefore reads UserInfo.Instance afresh, and it passes if the values were carried over
        // and not the object.
        Assert.False(user.IsAlive);
        Assert.Null(SceneManager.GetSceneByName(GameScenes.GameSceneName));
        Assert.Equal(LabMusic, GameEntry.Audio.CurrBGMAudio);
        AssertKept(persistent, entry);
        var state = Assert.IsType<StatePanel>(LabCtrl.Instance!.CurrentPanel);
        // The panel refreshes four times a second.
        startUp.StepSeconds(0.3f);
        // The text is also the failure message, so a failing run shows what the panel really said.
        Assert.True(state.LeftText.Contains("Scene: scene 3 (LabScene)", StringComparison.Ordinal), state.LeftText);
        Assert.Contains("Procedure: GameLevel", state.LeftText);
        Assert.DoesNotContain("missing", state.LeftText);
        Assert.Contains("Sys_SceneDetail v", state.RightText);
        Assert.Contains("SceneLoaderRoutine: ", state.RightText);
        Assert.Contains("GAME OBJECT POOLS", state.RightText);

        progress.Clear();
        if (back == Way.BackKey)
        {
            input.KeyDown(KeyCode.Escape);
            startUp.Step();
            input.KeyUp(KeyCode.Escape);
        }
        else
        {
            LabCtrl.Instance.BackButton!.Press();
        }
        Assert.True(startUp.StepUntil(InPreparedGame));

        AssertBarRoseBehindTheForm(progress);
        Assert.Null(SceneManager.GetSceneByName(GameScenes.LabSceneName));
        Assert.Null(LabCtrl.Instance);
        Assert.Equal((3, 120), (UserInfo.Instance.CurrLevel, UserInfo.Instance.CrystalCount));
        Assert.Equal(GameMusic, GameEntry.Audio.CurrBGMAudio);
        AssertKept(persistent, entry);
        // One load each for the start, the way to the lab and the way back; a load that ran twice
        // would raise the count.
        Assert.Equal(3, startUp.Count("场景加载完毕"));
        Assert.Equal(0, startUp.Count("正在加载中"));
    }

    [Fact]
    public void The_game_can_start_in_the_lab_and_every_tab_shows_its_own_page()
    {
        using var startUp = new GameHarness(game: true, start: false, devLog: true, sceneManager: true, startSceneId: GameScenes.LabSceneId);
        Assert.True(startUp.StepUntil(InLab));

        var loadingGroup = GameEntry.Instance.UIGroups.Single(g => g.Id == 3).Group!;
        Assert.Null(loadingGroup.GetComponentInChildren<Corvel.UI.UICheckVersionForm>());
        Assert.Null(SceneManager.GetSceneByName(GameScenes.GameSceneName));
        var lab = LabCtrl.Instance!;
        var titles = lab.Panels.Select(p => p.Title).ToList();
        // Equal counts with and without duplicates mean that no two pages share a title.
        Assert.Equal(titles.Distinct().Count(), titles.Count);
        Assert.All(titles, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        // Each page gets a frame after it is shown, so a page that fails while it updates stops
        // the test here. The walk runs from the last index down to 0.
        for (int i = lab.Panels.Count - 1; i >= 0; i--)
        {
            lab.ShowPage(i);
            startUp.Step();
            Assert.Same(lab.Panels[i], lab.CurrentPanel);
        }
        // F2 in the lab does nothing: the key belongs to the game scene.
        startUp.Input.KeyDown(GameScenes.LabKey);
        // The key stays down for three frames. A load started by it would still be running, or a
        // repeated request would be in the log counted below.
        startUp.Step(3);
        Assert.False(GameEntry.Scene.CurrSceneIsLoading);
        Assert.Equal(0, startUp.Count("正在重复加载场景"));
    }

    /// <summary>
    /// IsRunning comes first so that the later terms are not evaluated before the framework is up.
    /// The IsAlive patterns reject both null and an object that has been destroyed but is still
    /// referenced, such as the previous scene's controller.
    /// </summary>
    private static bool InPreparedGame() =>
        GameEntry.IsRunning && !GameEntry.Scene.CurrSceneIsLoading && SceneCtrl.Instance is { IsAlive: true } scene
        && scene._GameMapLevel is { IsAlive: true } && GameLogic.Instance._GameState == GameState.Prepare;

    /// <summary>
    /// The scene id is compared as well as the controller, so a live LabCtrl does not count until
    /// the loader names the lab as its current scene.
    /// </summary>
    private static bool InLab() =>
        GameEntry.IsRunning && !GameEntry.Scene.CurrSceneIsLoading && LabCtrl.Instance is { IsAlive: true }
        && GameEntry.Scene.CurrLoadSceneId == GameScenes.LabSceneId;

    /// <summary>
    /// Needs the events of exactly one load. The count of more than 10 also keeps the checks below
    /// from passing on an empty list. Neighbours are paired and must rise strictly: 0.2, 0.3, 0.3
    /// fails at the second pair. The last event must reach 1, and by then the form must be closed.
    /// </summary>
    private static void AssertBarRoseBehindTheForm(List<(float Fraction, bool FormOpen)> progress)
    {
        Assert.True(progress.Count > 10, $"only {progress.Count} loading events");
        Assert.All(progress, p => Assert.True(p.FormOpen));
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second.Fraction > p.First.Fraction));
        Assert.True(progress[^1].Fraction >= 1f);
        Assert.False(GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId));
    }

    /// <summary>
    /// Superset takes the expected subset first: each object of the snapshot must still be a root
    /// of the persistent scene, while roots added since are allowed.
    /// </summary>
    private static void AssertKept(SceneObject[] persistent, SceneObject entry)
    {
        Assert.True(entry.IsAlive);
        Assert.All(persistent, o => Assert.True(o.IsAlive, o.Name));
        Assert.Superset(persistent.ToHashSet(), Engine.Current.PersistentScene.GetRootObjects().ToHashSet());
    }
}
