/*
 * Checks how CorvelSceneManager changes scenes: which requests it refuses, how old parts unload
 * and new ones load, and how the progress bar, the music and the loading form follow along. The
 * tests work through SceneRig, where Load makes a request, Step advances frames, and PartA, PartB
 * and Solo hold their part's load back until a test sets Fraction or Finish. Results are read from
 * the rig's Completions and Events, from the console lines its host counts, and from GameEntry.
 * Because a change spreads over several frames, a test has to step after a request before it can
 * expect completion.
 */
using Corvel.Core;
using Corvel.Scene;
using Corvel.UI;

namespace Corvel.Tests.Scene;

public sealed class CorvelSceneManagerTests : IDisposable
{
    private readonly SceneRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Length of one frame in seconds. The bar climbs by this much per frame, so it is both the
    /// size of a first step and the most the bar can overshoot.
    /// </summary>
    private float Dt => m_Rig.Host.Headless.Host.FrameStep;

    [Fact]
    public void The_first_load_of_scene_0_is_refused_as_a_repeated_load()
    {
        // Taken before the request, so an equal count at the end shows that the refusal kept no
        // pooled payload.
        int free = GameEntry.Pool.ClassObjectPool.FreeCount<BaseParams>();
        m_Rig.Load(0);
        m_Rig.Step(3);
        Assert.Equal(1, m_Rig.Host.Count("正在重复加载场景0"));
        Assert.False(m_Rig.Scenes.CurrSceneIsLoading);
        Assert.Equal(0, m_Rig.Completions);
        Assert.Equal(free, GameEntry.Pool.ClassObjectPool.FreeCount<BaseParams>());
    }

    [Fact]
    public void A_scene_without_a_Sys_Scene_row_is_refused_before_the_music_stops_or_anything_is_taken()
    {
        m_Rig.LoadFinished(SceneRig.OnePart);
        Assert.Equal(SceneRig.GameMusic, GameEntry.Audio.CurrBGMAudio);
        int free = GameEntry.Pool.ClassObjectPool.FreeCount<BaseParams>();
        var music = GameEntry.Audio.BGMEvent!;
        // Read while the music is fading in. A higher volume five frames later shows that the
        // refused request did not turn the fade around.
        float volume = GameEntry.Audio.CurrBGMVolume;

        m_Rig.Load(SceneRig.Missing, showLoadingForm: true);
        m_Rig.Step(5);

        Assert.Equal(1, m_Rig.Host.Count("场景99不在Sys_Scene表中"));
        Assert.False(m_Rig.Scenes.CurrSceneIsLoading);
        // Still fading in, not out.
        Assert.Same(music, GameEntry.Audio.BGMEvent);
        Assert.Equal(PlaybackState.Playing, music.GetPlaybackState());
        Assert.True(GameEntry.Audio.CurrBGMVolume > volume);
        Assert.False(GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId));
        Assert.Equal(free, GameEntry.Pool.ClassObjectPool.FreeCount<BaseParams>());
        // The current scene is still the one loaded, and a later load works.
        Assert.Equal(SceneRig.OnePart, m_Rig.Scenes.CurrLoadSceneId);
        m_Rig.LoadFinished(SceneRig.TwoParts);
        Assert.Equal(SceneRig.TwoParts, m_Rig.Scenes.CurrLoadSceneId);
    }

    [Fact]
    public void A_scene_without_parts_completes_on_the_next_frame_and_starts_its_music()
    {
        m_Rig.Load(SceneRig.NoParts);
        Assert.Equal(0, m_Rig.Completions);
        m_Rig.Step();
        Assert.Equal(1, m_Rig.Completions);
        Assert.Equal(1, m_Rig.Host.Count("场景加载完毕"));
        // With no parts to load there is no progress to report, so a listener hears the completion
        // without any event before it.
        Assert.Empty(m_Rig.Events);
        Assert.Equal(SceneRig.GameMusic, GameEntry.Audio.CurrBGMAudio);
        Assert.False(m_Rig.Scenes.CurrSceneIsLoading);

        // Leaving it, there is nothing to unload: the change goes straight to loading the next scene.
        m_Rig.Load(SceneRig.OnePart);
        // Holds without a step after the request, because the old scene has no part whose
        // unloading must be waited for.
        Assert.Equal(1, m_Rig.Scenes.SceneLoaderCount);
        m_Rig.Solo.Finish = true;
        Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 2, 120));
    }

    [Fact]
    public void Two_parts_at_045_each_hold_the_bar_at_45_percent_until_both_have_loaded()
    {
        m_Rig.Load(SceneRig.TwoParts);
        m_Rig.PartA.Fraction = m_Rig.PartB.Fraction = 0.5f;   // 0.45 each
        m_Rig.Step(120);

        Assert.Equal(0, m_Rig.Completions);
        Assert.Equal(2, m_Rig.Scenes.SceneLoaderCount);
        Assert.Equal(0, m_Rig.PartC.Compositions);
        // The target is the mean of the parts: (0.45 + 0.45) / 2 = 0.45. The bar moves in whole
        // frame steps, so it may come to rest up to one step above that.
        float held = m_Rig.Events[^1];
        // The bar stops at the first step past the parts' 0.9 of 2.
        Assert.InRange(held, 0.45f, 0.45f + Dt);
        // The same count after 30 more frames shows that a bar that stands still sends no events.
        int events = m_Rig.Events.Count;
        m_Rig.Step(30);
        Assert.Equal(events, m_Rig.Events.Count);

        m_Rig.PartA.Finish = m_Rig.PartB.Finish = true;
        Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 1, 120));
        Assert.Equal(0, m_Rig.Scenes.SceneLoaderCount);
        Assert.True(m_Rig.PartA.Made!.ActiveInHierarchy && m_Rig.PartB.Made!.ActiveInHierarchy);
        // The bar rises by a frame's time per frame: never backwards, and the last event reaches the end.
        Assert.True(m_Rig.Events.Zip(m_Rig.Events.Skip(1)).All(p => p.Second > p.First));
        // The last step is not trimmed to 1, so a listener has to accept a value up to one frame
        // step above it.
        Assert.InRange(m_Rig.Events[^1], 1f, 1f + Dt);
        Assert.Equal(SceneRig.LabMusic, GameEntry.Audio.CurrBGMAudio);
        // Ten further frames would expose a completion callback that ran twice.
        m_Rig.Step(10);
        Assert.Equal(1, m_Rig.Completions);
    }

    [Fact]
    public void While_the_old_parts_unload_the_bar_takes_one_step_then_waits_for_the_new_parts()
    {
        m_Rig.LoadFinished(SceneRig.OnePart);
        // Kept from before the change, so the old part's object can still be checked once it has
        // been unloaded.
        var solo = m_Rig.Solo.Made!;

        m_Rig.Load(SceneRig.TwoParts);
        m_Rig.Step(30);

        Assert.False(solo.IsAlive);
        Assert.Null(SceneManager.GetSceneByName("Solo"));
        // Thirty frames give a single event of one frame's size: the bar goes one step up from 0
        // and holds there while the new parts show no progress.
        Assert.Equal([Dt], m_Rig.Events);
        // This one completion belongs to the first scene; the second change is still waiting.
        Assert.Equal(1, m_Rig.Completions);

        // Fraction alone gets the bar moving again. Finish is left unset, so this checks progress
        // and not completion.
        m_Rig.PartA.Fraction = m_Rig.PartB.Fraction = 1f;
        Assert.True(m_Rig.StepUntil(() => m_Rig.Events.Count > 1, 5));
    }

    [Fact]
    public void With_the_loading_form_the_change_starts_once_form_1_is_open_and_ends_by_closing_it()
    {
        m_Rig.Load(SceneRig.OnePart, showLoadingForm: true);
        // The form is made now and opens when it starts, on the next frame: nothing is loading yet.
        Assert.True(m_Rig.Scenes.CurrSceneIsLoading);
        // The loading flag is already set although no part has a loader yet. It covers the wait
        // for the form as well, which is why a second request is refused during that time too.
        Assert.Equal(0, m_Rig.Scenes.SceneLoaderCount);
        Assert.Null(SceneManager.GetSceneByName("Solo"));

        m_Rig.Step();
        Assert.True(GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId));
        Assert.Equal(1, m_Rig.Scenes.SceneLoaderCount);
        Assert.NotNull(SceneManager.GetSceneByName("Solo"));

        m_Rig.Solo.Finish = true;
        Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 1, 120));
        Assert.False(GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId));
        Assert.DoesNotContain(GameEntry.UI.OpenForms, f => f.CurrUIFormId == CorvelSceneManager.LoadingFormId);
    }

    [Fact]
    public void Without_a_loading_form_to_open_the_change_goes_ahead_instead_of_waiting_for_it()
    {
        // The template's name depends on the current language, so the path has to be worked out
        // here and cannot be a constant.
        var path = FrameworkFormTemplates.ResourcePath(FrameworkFormTemplates.TemplateName(FrameworkFormTemplates.LoadingForm, GameEntry.CurrLanguage));
        var template = BuiltInResources.Load<ObjectTemplate>(path);
        Assert.NotNull(template);
        // With its template gone the form cannot be opened. The registration is static and
        // outlives this test, so the finally block puts the same template back even when an
        // assertion fails.
        BuiltInResources.Unregister(path);
        try
        {
            m_Rig.Load(SceneRig.OnePart, showLoadingForm: true);
            Assert.Equal(1, m_Rig.Host.Count("加载窗口1无法打开, 场景7直接加载"));
            // No frame has been stepped: the manager gives up on the form and starts the loader
            // within the same call.
            Assert.Equal(1, m_Rig.Scenes.SceneLoaderCount);
            m_Rig.Solo.Finish = true;
            Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 1, 120));
        }
        finally
        {
            BuiltInResources.Register(path, template);
        }
    }

    [Fact]
    public void With_the_loading_form_already_open_the_change_starts_at_once_and_closes_it()
    {
        GameEntry.UI.OpenUIForm(CorvelSceneManager.LoadingFormId);
        // A form opens on a frame after it is made, so the steps let it open before the scene is
        // requested.
        m_Rig.Step(2);
        Assert.True(GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId));

        m_Rig.Load(SceneRig.OnePart, showLoadingForm: true);
        // The form is open already, so there is no opening to wait for and the loader exists as
        // soon as the call returns.
        Assert.Equal(1, m_Rig.Scenes.SceneLoaderCount);
        m_Rig.Solo.Finish = true;
        Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 1, 120));
        Assert.False(GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId));
    }

    [Fact]
    public void A_load_while_the_form_opens_or_during_the_change_is_refused_and_the_first_caller_is_called_back()
    {
        int second = 0;
        m_Rig.Load(SceneRig.OnePart, showLoadingForm: true);
        m_Rig.Scenes.LoadScene(SceneRig.TwoParts, true, () => second++);
        Assert.Equal(1, m_Rig.Host.Count("场景7正在加载中"));

        // Moves on from the opening of the form to the loading of the part, so the next request is
        // refused in the other stage of the change.
        m_Rig.Step(5);
        m_Rig.Scenes.LoadScene(SceneRig.NoParts, false, () => second++);
        Assert.Equal(2, m_Rig.Host.Count("场景7正在加载中"));

        m_Rig.Solo.Finish = true;
        Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 1, 120));
        m_Rig.Step(10);
        // The refused requests are dropped and not queued: their callbacks have not run even ten
        // frames after the first change ended.
        Assert.Equal(0, second);
        Assert.Equal(SceneRig.OnePart, m_Rig.Scenes.CurrLoadSceneId);
        Assert.Equal(0, m_Rig.PartA.Compositions);
    }

    [Fact]
    public void A_part_no_composer_knows_is_reported_and_the_change_still_completes()
    {
        m_Rig.Load(SceneRig.UnknownPart, showLoadingForm: true);
        // The part that failed has to count as done, or the change would never complete and the
        // loading form would stay open.
        Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 1, 180));
        Assert.Equal(1, m_Rig.Host.Count("场景Ghost加载失败: No scene named 'Ghost'"));
        Assert.False(GameEntry.UI.IsExists(CorvelSceneManager.LoadingFormId));
        Assert.Equal(0, m_Rig.Scenes.SceneLoaderCount);
        // Leaving it again: the part that never loaded has nothing to unload.
        m_Rig.LoadFinished(SceneRig.OnePart);
        Assert.True(m_Rig.Solo.Made!.ActiveInHierarchy);
    }

    [Fact]
    public void A_part_whose_bundle_a_store_holds_is_loaded_from_it_and_composed_with_its_data()
    {
        const string path = "download/scenes/solo.assetbundle";
        Assert.Equal(path, GameEntry.Resource.GetSceneAssetBundlePath("Solo"));
        // The record is needed along with the file, since the loader turns away a bundle that has
        // no version record.
        GameEntry.Resource.ResourceManager.SetCDNVersion("1.0.0", [new Corvel.Resource.AssetBundleInfoEntity { AssetBundleName = path }]);
        var file = Path.Combine(Application.PersistentDataPath, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The data is stored under the name SceneAssetName gives for the part; its text is what
        // the part's context must show as SceneData.
        File.WriteAllBytes(file, AssetBundle.Build(path,
            new Dictionary<string, byte[]> { [SceneManager.SceneAssetName("Solo")] = System.Text.Encoding.UTF8.GetBytes("solo data") }));

        m_Rig.LoadFinished(SceneRig.OnePart);

        Assert.Equal(path, m_Rig.Solo.Context!.Bundle?.Name);
        Assert.Equal("solo data", m_Rig.Solo.Context.SceneData?.Text);
        Assert.Equal(1, GameEntry.Pool.AssetBundlePool.Count);
    }

    [Fact]
    public void A_part_built_into_the_application_loads_without_asking_for_a_bundle()
    {
        m_Rig.LoadFinished(SceneRig.OnePart);
        Assert.Null(m_Rig.Solo.Context!.Bundle);
        // A lookup without a record and a failed load would each leave a line in the log. Neither
        // is there, so the part was loaded without trying for a bundle.
        Assert.Equal(0, m_Rig.Host.Count("获取资源包信息失败"));
        Assert.Equal(0, m_Rig.Host.Count("加载失败"));
    }

    [Fact]
    public void A_scene_change_hands_the_music_over_and_the_pooled_routines_and_payload_come_back()
    {
        m_Rig.LoadFinished(SceneRig.OnePart);
        Assert.Equal(SceneRig.GameMusic, GameEntry.Audio.CurrBGMAudio);
        var pool = GameEntry.Pool.ClassObjectPool;
        // Counted once the first scene has settled. The two new parts load side by side and need
        // two routines, so with 1 free now the pool ends with 2, and with 3 free it ends with 3
        // again.
        int routines = pool.FreeCount<SceneLoaderRoutine>(), payloads = pool.FreeCount<BaseParams>();

        m_Rig.Load(SceneRig.TwoParts);
        // The fade begins inside the request itself, before any frame is stepped.
        Assert.True(GameEntry.Audio.IsFading);
        m_Rig.PartA.Finish = m_Rig.PartB.Finish = true;
        Assert.True(m_Rig.StepUntil(() => m_Rig.Completions == 2, 180));

        Assert.Equal(SceneRig.LabMusic, GameEntry.Audio.CurrBGMAudio);
        // One routine served the unload and came back for a load; the two loads' routines are back too.
        Assert.Equal(Math.Max(routines, 2), pool.FreeCount<SceneLoaderRoutine>());
        Assert.Equal(payloads, pool.FreeCount<BaseParams>());
    }
}
