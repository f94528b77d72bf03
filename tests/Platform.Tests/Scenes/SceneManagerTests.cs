/*
 * Exercises scene loading, activation and unloading through SceneManager on a stepped engine. A
 * test registers a HeldComposer under a name, starts a load, and then steps frames: the composer
 * builds the scene a step at a time, and the test decides through Finish, Fault and
 * AllowSceneActivation when it completes, fails or waits. The Probe on the composed object records
 * whether and when that object woke. No composition happens without a step of m_Host, so the state
 * between frames can be inspected exactly.
 */
using System.Text;
using Platform.Tests.SceneGraph;
using TestSupport;

namespace Platform.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case and disposes it afterwards, so
    /// each case gets its own host. The tests reuse the name "Level", which may be registered just
    /// once, and rely on this.
    /// </summary>
    private readonly TestHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Hands back the composer so that the test can steer it while the load runs. Its Finish starts
    /// false, so a load stays in composition until the test sets it.
    /// </summary>
    private static HeldComposer Register(string name)
    {
        var composer = new HeldComposer();
        SceneManager.Register(name, composer);
        return composer;
    }

    [Fact]
    public void A_scene_is_composed_over_frames_up_to_0_9_and_wakes_only_when_activated()
    {
        var composer = Register("Level");
        var op = SceneManager.LoadSceneAsync("Level");
        Assert.False(op.IsDone);
        // Starting a load only queues the work; the first composition step runs in a later frame.
        Assert.Equal(0, composer.Steps);

        composer.Fraction = 0.5f;
        m_Host.Step(3);
        // The first step always yields 0, so a second one is needed before Fraction is reported at
        // all.
        Assert.True(composer.Steps >= 2);
        // Composition fills the first 0.9 of the progress, so a reported fraction of 0.5 shows as
        // 0.5 × 0.9 = 0.45.
        Assert.Equal(0.45f, op.Progress, 3);
        // Made, but asleep: no Awake, not active, not found, and the scene is not yet loaded.
        Assert.Empty(composer.Journal);
        Assert.False(composer.Made!.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("Made"));
        Assert.False(op.Scene!.IsLoaded);
        Assert.Same(op.Scene, composer.Made.Scene);

        // Set before Finish, because a composed scene would otherwise activate in the frames that
        // follow. Held back like this, the load rests at 0.9 with its objects still asleep.
        op.AllowSceneActivation = false;
        composer.Finish = true;
        m_Host.Step(3);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Empty(composer.Journal);

        op.AllowSceneActivation = true;
        m_Host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.True(op.Scene.IsLoaded && op.Scene.IsActivated);
        // An exact match: the activating frame runs Awake and OnEnable, and Start has not run by
        // its end. The next step brings Start.
        Assert.Equal(["Made.Awake", "Made.OnEnable"], composer.Journal);
        Assert.Same(op.Scene, m_Host.Engine.ActiveScene);
        m_Host.Step();
        Assert.Contains("Made.Start", composer.Journal);
    }

    [Fact]
    public void Objects_made_without_a_parent_during_composition_join_the_loading_scene_and_later_ones_the_active_scene()
    {
        var composer = Register("Level");
        var before = m_Host.Engine.ActiveScene;
        var op = SceneManager.LoadSceneAsync("Level");
        m_Host.Step();
        // Between composition steps the game's own objects still go where they went.
        var outside = new SceneObject("Outside");
        Assert.Same(before, outside.Scene);
        // The composed object, made without a parent in the same frame, went to the loading scene,
        // so the redirection covers only the composer's own steps.
        Assert.NotSame(before, composer.Made!.Scene);
        composer.Finish = true;
        m_Host.StepUntil(() => op.IsDone, 10);
        // Activation made the loaded scene the active one, so a parentless object now lands there.
        Assert.Same(op.Scene, new SceneObject("After").Scene);
    }

    public static TheoryData<string, string> FailedLoads => new()
    {
        { "Nowhere", "No scene named 'Nowhere'" },
        { "", "No scene named ''" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_name_no_composer_knows_completes_with_an_error_instead_of_waiting(string name, string error)
    {
        int scenes = m_Host.Engine.Scenes.Count;
        var op = SceneManager.LoadSceneAsync(name);
        // Done as soon as the call returns, without a frame, so code waiting on the operation
        // cannot hang on a name nobody registered. The unchanged scene count shows that no empty
        // scene was left behind.
        Assert.True(op.IsDone);
        Assert.StartsWith(error, op.Error);
        Assert.Null(op.Scene);
        Assert.Equal(scenes, m_Host.Engine.Scenes.Count);
    }

    [Fact]
    public void A_loaded_scene_cannot_be_loaded_again_beside_itself()
    {
        var composer = Register("Level");
        composer.Finish = true;
        var first = SceneManager.LoadSceneAsync("Level");
        // Asked for in the same frame, before the first load has composed anything. A scene still
        // loading already counts as loaded, and the refusal must not disturb the first load.
        var second = SceneManager.LoadSceneAsync("Level");
        Assert.True(second.IsDone);
        Assert.Contains("already loaded", second.Error);
        m_Host.StepUntil(() => first.IsDone, 10);
        Assert.Null(first.Error);
        Assert.Contains("already loaded", SceneManager.LoadSceneAsync("Level").Error);
    }

    [Fact]
    public void A_name_is_registered_once()
    {
        Register("Level");
        var e = Assert.Throws<InvalidOperationException>(() => Register("Level"));
        Assert.Contains("'Level'", e.Message);
        // The rejected second registration leaves a single entry.
        Assert.Equal(["Level"], SceneManager.RegisteredNames);
    }

    [Fact]
    public void Unloading_destroys_the_scene_and_nothing_of_the_persistent_or_other_scenes()
    {
        // Made before the load, so it belongs to the scene that was active then and must survive
        // the unload of Level.
        var inMain = new SceneObject("InMain");
        var composer = Register("Level");
        composer.Finish = true;
        var load = SceneManager.LoadSceneAsync("Level");
        m_Host.StepUntil(() => load.IsDone, 10);
        var kept = new SceneObject("Kept");
        // Kept was created in Level, which is active by now; moving it to the persistent scene is
        // what saves it from the unload below.
        SceneObject.DontDestroyOnLoad(kept);
        // Made by the level's own code once it runs: it belongs to the level.
        var spawned = new SceneObject("Spawned");
        var madeInLevel = composer.Made!;

        var unload = SceneManager.UnloadSceneAsync("Level");
        Assert.NotNull(unload);
        // A repeated request while the unload is pending returns the running operation instead of
        // starting another.
        Assert.Same(unload, SceneManager.UnloadSceneAsync("Level"));
        m_Host.StepUntil(() => unload.IsDone, 10);

        Assert.False(madeInLevel.IsAlive);
        Assert.False(spawned.IsAlive);
        Assert.Contains("Made.OnDestroy", composer.Journal);
        Assert.Null(SceneManager.GetSceneByName("Level"));
        Assert.True(kept.IsAlive);
        Assert.True(inMain.IsAlive);
        // Loaded again, the scene is composed afresh.
        composer.Journal.Clear();
        var again = SceneManager.LoadSceneAsync("Level");
        m_Host.StepUntil(() => again.IsDone, 10);
        Assert.Null(again.Error);
        // Finish is still true, so this load runs through unaided; a different object in Made
        // proves that the composer ran again and the destroyed one was not reused.
        Assert.NotSame(madeInLevel, composer.Made);
    }

    [Fact]
    public void Unloading_the_active_scene_while_another_loads_hands_the_active_role_to_an_activated_scene()
    {
        var first = Register("First");
        first.Finish = true;
        var load = SceneManager.LoadSceneAsync("First");
        m_Host.StepUntil(() => load.IsDone, 10);
        // Looked up before Second starts loading, so the scene found cannot be the one being
        // composed.
        var main = m_Host.Engine.Scenes.First(s => s.Name != "First" && s != m_Host.Engine.PersistentScene);
        // Main goes as well, so the only other scene left is the one still loading.
        var second = Register("Second");
        // Finish is left false on Second, so this scene stays in composition while both activated
        // scenes go away.
        var next = SceneManager.LoadSceneAsync("Second");
        m_Host.Engine.UnloadScene(main);
        var unload = SceneManager.UnloadSceneAsync("First")!;
        m_Host.StepUntil(() => unload.IsDone, 10);
        Assert.False(next.IsDone);
        // No activated scene is left but the persistent one: the engine makes a fresh scene rather than
        // hand the role to the scene being composed.
        Assert.True(m_Host.Engine.ActiveScene.IsActivated);
        Assert.NotSame(next.Scene, m_Host.Engine.ActiveScene);
        var made = new SceneObject("RunTime");
        // An object in a scene still being composed would be inactive, so this shows that new
        // objects have a live scene to go to.
        Assert.True(made.ActiveInHierarchy);
        second.Finish = true;
        m_Host.StepUntil(() => next.IsDone, 10);
        Assert.Null(next.Error);
        // Second loads beside the replacement scene, and completing it does not remove what was
        // made there.
        Assert.True(made.IsAlive);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("DontDestroyOnLoad")]
    public void There_is_no_unload_of_a_scene_not_loaded_nor_of_the_persistent_scene(string name)
    {
        SceneObject.DontDestroyOnLoad(new SceneObject("Kept"));
        // Null is the answer both for an unknown name and for the persistent scene, so callers
        // must be ready for it. The lookup after the step confirms that nothing was destroyed.
        Assert.Null(SceneManager.UnloadSceneAsync(name));
        m_Host.Step();
        Assert.NotNull(SceneObject.Find("Kept"));
    }

    [Fact]
    public void A_scene_unloaded_while_it_is_composed_never_wakes_and_its_load_fails()
    {
        var composer = Register("Level");
        var load = SceneManager.LoadSceneAsync("Level");
        m_Host.Step(2);
        var unload = SceneManager.UnloadSceneAsync("Level")!;
        // The load ends inside the unload call, before another frame, so its waiters learn of the
        // failure at once.
        Assert.True(load.IsDone);
        Assert.Contains("unloaded before it was activated", load.Error);
        // Letting the composer finish now must change nothing: the object is destroyed without
        // Awake, and so the journal stays empty.
        composer.Finish = true;
        m_Host.StepUntil(() => unload.IsDone, 10);
        Assert.Empty(composer.Journal);
        Assert.False(composer.Made!.IsAlive);
        Assert.Null(SceneManager.GetSceneByName("Level"));
    }

    [Fact]
    public void A_composer_that_throws_fails_the_load_and_leaves_no_half_scene()
    {
        var composer = Register("Level");
        var before = m_Host.Engine.ActiveScene;
        var load = SceneManager.LoadSceneAsync("Level");
        // One frame first, so the composer has already made its object when it throws; the checks
        // below can then show that the half-built scene is cleaned up.
        m_Host.Step();
        composer.Fault = true;
        m_Host.StepUntil(() => load.IsDone, 10);
        // The exception does not escape from the frame step. It ends the load, and its message is
        // carried in Error.
        Assert.Contains("composer fault", load.Error);
        Assert.Null(SceneManager.GetSceneByName("Level"));
        Assert.False(composer.Made!.IsAlive);
        Assert.Same(before, m_Host.Engine.ActiveScene);
    }

    [Fact]
    public void A_loaded_bundle_that_carries_the_scene_hands_the_composer_its_data()
    {
        var composer = Register("Level");
        composer.Finish = true;
        // The scene is matched by the asset name inside the bundle, which SceneAssetName derives
        // from the scene name. The second bundle holds no assets and so must not be picked.
        var bytes = AssetBundle.Build("download/scenes/level.assetbundle",
            new Dictionary<string, byte[]> { [SceneManager.SceneAssetName("Level")] = Encoding.UTF8.GetBytes("{\"cubes\":3}") });
        var bundle = AssetBundle.LoadFromMemoryAsync(bytes).assetBundle!;
        var other = AssetBundle.LoadFromMemoryAsync(AssetBundle.Build("download/other.assetbundle", new Dictionary<string, byte[]>())).assetBundle!;
        Assert.Equal([bundle, other], AssetBundle.GetAllLoadedAssetBundles());

        var load = SceneManager.LoadSceneAsync("Level");
        m_Host.StepUntil(() => load.IsDone, 10);
        Assert.Same(bundle, composer.Context!.Bundle);
        Assert.Equal("{\"cubes\":3}", composer.Context.SceneData!.Text);

        // The scene has to go first, since a loaded scene cannot be loaded again. The bundle is
        // then unloaded, so the repeated load finds no data and the composer receives a context
        // with null in both places.
        SceneManager.UnloadSceneAsync("Level");
        m_Host.Step();
        bundle.Unload(false);
        Assert.Equal([other], AssetBundle.GetAllLoadedAssetBundles());
        var again = SceneManager.LoadSceneAsync("Level");
        m_Host.StepUntil(() => again.IsDone, 10);
        Assert.Null(composer.Context!.Bundle);
        Assert.Null(composer.Context.SceneData);
    }

    [Fact]
    public void An_object_moved_to_the_persistent_scene_while_its_scene_loads_wakes_at_once()
    {
        var journal = new List<string>();
        SceneManager.Register("Level", context =>
        {
            var obj = new SceneObject("Keeper");
            obj.AddComponent<Probe>().Journal = journal;
            SceneObject.DontDestroyOnLoad(obj);
        });
        var load = SceneManager.LoadSceneAsync("Level");
        // Activation is held back, so the scene itself cannot be what wakes the object.
        load.AllowSceneActivation = false;
        m_Host.Step(2);
        Assert.False(load.IsDone);
        // Only the first three entries are compared, because the awake probe goes on to journal
        // its updates in each frame.
        Assert.Equal(["Keeper.Awake", "Keeper.OnEnable", "Keeper.Start"], journal.Take(3));
    }
}
