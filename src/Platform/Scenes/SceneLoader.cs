using Platform.Assets;

namespace Platform.Scenes;

/// <summary>
/// The scene registry and the pending loads and unloads of one engine, stepped in the update phase of every
/// frame. Requests run in the order they were made, each from the frame after it was made.
/// </summary>
internal sealed partial class SceneLoader : IEngineSystem
{
    private readonly Engine m_Engine;
    private readonly Dictionary<string, ISceneComposer> m_Composers = new(StringComparer.Ordinal);
    private readonly List<string> m_Names = new();
    private readonly List<Job> m_Jobs = new();

    private SceneLoader(Engine engine) => m_Engine = engine;

    public static SceneLoader Current => Engine.Current.Systems.GetOrAdd(PlayerLoopPhase.Update, static e => new SceneLoader(e));

    public IReadOnlyList<string> RegisteredNames => m_Names;

    public int PendingCount => m_Jobs.Count;

    public void Register(string name, ISceneComposer composer)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(composer);
        if (!m_Composers.TryAdd(name, composer))
            throw new InvalidOperationException($"A scene named '{name}' is already registered.");
        m_Names.Add(name);
    }

    public bool IsRegistered(string name) => name is not null && m_Composers.ContainsKey(name);

    public SceneLoadOperation Load(string name)
    {
        var op = new SceneLoadOperation(name ?? "");
        if (string.IsNullOrEmpty(name) || !m_Composers.TryGetValue(name, out var composer))
        {
            op.Fail($"No scene named '{name}' is registered.");
            return op;
        }
        if (SceneManager.GetSceneByName(name) is not null)
        {
            op.Fail($"The scene '{name}' is already loaded.");
            return op;
        }
        var scene = m_Engine.CreateScene(name);
        scene.MarkLoading();
        op.Scene = scene;
        var context = new SceneContext(name, scene, AssetBundle.FindLoadedWithAsset(SceneManager.SceneAssetName(name)));
        Enqueue(new LoadJob(this, op, composer, context));
        return op;
    }

    public AsyncOperation? Unload(string name)
    {
        var scene = SceneManager.GetSceneByName(name);
        if (scene is null || scene == m_Engine.PersistentScene) return null;
        foreach (var job in m_Jobs)
            if (job is UnloadJob pending && pending.Scene == scene) return pending.Operation;
        // A scene still being composed never activates.
        for (int i = m_Jobs.Count - 1; i >= 0; i--)
        {
            if (m_Jobs[i] is LoadJob load && load.Context.Scene == scene)
            {
                m_Jobs.RemoveAt(i);
                load.Abort($"The scene '{name}' was unloaded before it was activated.");
            }
        }
        var unload = new UnloadJob(this, scene);
        Enqueue(unload);
        return unload.Operation;
    }

    /// <summary>Runs one frame of every pending request made before this frame.</summary>
    public void Step(float deltaTime)
    {
        if (m_Jobs.Count == 0) return;
        var jobs = m_Jobs.ToArray();
        int frame = m_Engine.Clock.FrameCount;
        foreach (var job in jobs)
        {
            // A request taken back by an earlier one this frame (an unload of a loading scene) is skipped.
            if (!m_Jobs.Contains(job) || job.Frame >= frame) continue;
            bool done;
            try
            {
                done = job.Step();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
                job.Abort(e.Message);
                done = true;
            }
            if (done) m_Jobs.Remove(job);
        }
    }

    private void Enqueue(Job job)
    {
        job.Frame = m_Engine.Clock.FrameCount;
        m_Jobs.Add(job);
    }
}
