using Platform.Audio;
using Platform.Input;

namespace Platform.SceneGraph;

/// <summary>
/// The running engine: scenes, the behaviours that receive per-frame hooks, routines, pending destructions,
/// time, input and the systems stepped with physics. One engine is current per process; a host creates it,
/// steps it with <see cref="RunFrame"/> and disposes of it.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? s_Current;

    private readonly List<Scene> m_Scenes = new();
    private readonly BehaviourList m_Updates = new(BehaviourHooks.Update);
    private readonly BehaviourList m_LateUpdates = new(BehaviourHooks.LateUpdate);
    private readonly BehaviourList m_FixedUpdates = new(BehaviourHooks.FixedUpdate);
    private readonly List<Behaviour> m_StartQueue = new();
    private readonly List<SceneObject> m_DestroyObjects = new();
    private readonly List<Component> m_DestroyComponents = new();
    private readonly List<(double Time, object Target)> m_DelayedDestroys = new();
    private readonly IInputSource m_InputSource;
    private readonly List<IInputFilter> m_InputFilters = new();
    private readonly float m_PreferenceSaveInterval;
    private double m_NextPreferenceSave;
    private Scene? m_PersistentScene;
    private readonly DataDirectoryLock m_DataLock;
    private bool m_Quitting;
    private bool m_Disposed;
    private volatile bool m_QuitRequested;
    private bool m_SaveFailureReported;
    // The periodic save runs in the background (its flushed write would cost the frame); the gate keeps it from
    // writing once the quit has begun, and the failure it met waits here to be reported on the main thread.
    private readonly Lock m_AutosaveGate = new();
    private Task m_Autosave = Task.CompletedTask;
    private volatile string? m_AutosaveFailure;

    public Engine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (s_Current is not null)
            throw new InvalidOperationException("An engine is already running in this process: dispose of it first.");
        Systems = new EngineSystems(this);
        Clock = new FrameClock(options.Clock);
        m_InputSource = options.Input;
        Renderer = options.Renderer;
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Application = new ApplicationInfo(options);
        Layers = new LayerNames();
        // One engine per data directory: the lock comes before anything there is read or cleaned up.
        m_DataLock = DataDirectoryLock.Acquire(Application.PersistentDataPath);
        try
        {
            if (m_DataLock.IsHeld)
                AtomicFile.RemoveLeftovers(Application.PersistentDataPath);
            Preferences = new PreferenceStore(Path.Combine(Application.PersistentDataPath, PreferenceStore.FileName), options.PreferenceLimits);
        }
        catch
        {
            m_DataLock.Dispose();
            throw;
        }
        Audio = new AudioSystem(options.AudioOutput ?? new SilentAudioOutput());
        // First in the frame: the mix catches up to the frame's time, so the sounds the frame starts begin at it.
        Systems.Add(PlayerLoopPhase.Input, Audio);
        m_PreferenceSaveInterval = options.PreferenceSaveInterval;
        m_NextPreferenceSave = m_PreferenceSaveInterval;
        ActiveScene = CreateScene("Main");
        s_Current = this;
    }

    /// <summary>The engine of this process.</summary>
    public static Engine Current =>
        s_Current ?? throw new InvalidOperationException("No engine is running: create one through a host (or new Engine) first.");

    public static bool IsRunning => s_Current is not null;

    public FrameClock Clock { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public ApplicationInfo Application { get; }
    public LayerNames Layers { get; }
    public PreferenceStore Preferences { get; }

    /// <summary>The parts of this engine stepped in the phases of its frame (physics, tweens, the SDK stand-ins) and the state they share.</summary>
    public EngineSystems Systems { get; }

    /// <summary>The audio middleware of this engine, over the output its host chose.</summary>
    public AudioSystem Audio { get; }
    public IFrameRenderer? Renderer { get; set; }
    internal RoutineScheduler Routines { get; } = new();

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> Scenes => m_Scenes;

    /// <summary>Holds the objects marked to survive scene changes.</summary>
    public Scene PersistentScene => m_PersistentScene ??= CreateScene("DontDestroyOnLoad");

    /// <summary>Set when the game (or a signal, from any thread) asked to quit; hosts end their loop.</summary>
    public bool QuitRequested => m_QuitRequested;

    /// <summary>True while the window has lost focus or is minimised.</summary>
    public bool IsPaused { get; private set; }

    public Scene CreateScene(string name)
    {
        if (m_Scenes.Exists(s => s.Name == name))
            throw new InvalidOperationException($"A scene named '{name}' is already loaded.");
        var scene = new Scene(name);
        m_Scenes.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!m_Scenes.Contains(scene))
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Destroys every object of the scene at once and forgets the scene.</summary>
    public void UnloadScene(Scene scene)
    {
        if (scene == m_PersistentScene)
            throw new InvalidOperationException("The persistent scene cannot be unloaded.");
        if (!m_Scenes.Remove(scene)) return;
        foreach (var root in scene.GetRootObjects())
            DestroyNow(root);
        scene.IsLoaded = false;
        if (ActiveScene == scene)
            ActiveScene = m_Scenes.Find(s => s != m_PersistentScene) ?? CreateScene("Main");
    }

    /// <summary>Adds a filter that sees every frame's input before the game does.</summary>
    public void AddInputFilter(IInputFilter filter) => m_InputFilters.Add(filter);

    public void RemoveInputFilter(IInputFilter filter) => m_InputFilters.Remove(filter);

    /// <summary>
    /// One frame, in this order: time and input, then the input systems; fixed steps (FixedUpdate, then the
    /// fixed-step systems such as physics, which deliver their contacts) for the elapsed scaled time; Start
    /// for behaviours that have not started; Update, then the update systems (tweens); routines;
    /// LateUpdate, then the late-update systems; destructions that are due; preference autosave; the
    /// render systems, then drawing.
    /// </summary>
    public void RunFrame()
    {
        Clock.BeginFrame();
        Input.BeginFrame();
        m_InputSource.Poll(Input, Clock.FrameCount);
        Input.EndPoll();
        foreach (var filter in m_InputFilters)
            filter.Filter(Input);
        Systems.Run(PlayerLoopPhase.Input, Clock.DeltaTime);

        while (Clock.TryBeginFixedStep())
        {
            try
            {
                RunHook(m_FixedUpdates, static b => b.InvokeFixedUpdate());
                Systems.Run(PlayerLoopPhase.FixedStep, FrameClock.FixedStep);
            }
            finally
            {
                Clock.EndFixedStep();
            }
        }

        RunStarts();
        RunHook(m_Updates, static b => b.InvokeUpdate());
        Systems.Run(PlayerLoopPhase.Update, Clock.DeltaTime);
        Routines.StepAll();
        RunHook(m_LateUpdates, static b => b.InvokeLateUpdate());
        Systems.Run(PlayerLoopPhase.LateUpdate, Clock.DeltaTime);
        RunDueDestructions();
        AutosavePreferences();
        Systems.Run(PlayerLoopPhase.Render, Clock.DeltaTime);
        Renderer?.Render(this);
    }

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachLiveBehaviour(b => b.InvokePause(paused));
        if (paused)
            SavePreferences();
    }

    /// <summary>Tells every active behaviour that the application quits, then saves the preferences. Runs once.</summary>
    public void NotifyQuit()
    {
        if (m_Quitting) return;
        // Waits for a periodic save in progress; none starts writing after this.
        lock (m_AutosaveGate) m_Quitting = true;
        ForEachLiveBehaviour(b => b.InvokeQuit());
        SavePreferences();
    }

    /// <summary>Asks the host to end the loop after this frame. Safe to call from any thread.</summary>
    public void RequestQuit() => m_QuitRequested = true;

    /// <summary>Ends the run: the quit notice, then every remaining object is destroyed (OnDisable, OnDestroy).</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        NotifyQuit();
        // As on a real quit, objects are torn down so their OnDestroy can release what they hold.
        foreach (var scene in m_Scenes.ToArray())
        {
            foreach (var root in scene.GetRootObjects())
                DestroyNow(root);
        }
        // Systems such as physics, audio and the window's fonts hold native memory: they end with their
        // engine, the last added first.
        Systems.DisposeAll();
        m_DataLock.Dispose();
        if (s_Current == this)
            s_Current = null;
    }

    internal void Invoke(Component target, Action<Component> hook)
    {
        try
        {
            hook(target);
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
        }
    }

    /// <summary>Brings a behaviour's "live" state (enabled, awake, active) up to date, sending OnEnable/OnDisable.</summary>
    internal void RefreshLive(Behaviour b)
    {
        bool live = b.Enabled && b.m_Alive && b.m_Awoken && b.AttachedTo is { ActiveInHierarchy: true } && !b.m_DestroyQueued;
        if (live == b.m_IsLive) return;
        b.m_IsLive = live;
        if (live)
        {
            if (b.m_Started) Register(b);
            else if (!b.m_StartQueued) { b.m_StartQueued = true; m_StartQueue.Add(b); }
            Invoke(b, static c => ((Behaviour)c).InvokeOnEnable());
        }
        else
        {
            Unregister(b);
            Invoke(b, static c => ((Behaviour)c).InvokeOnDisable());
        }
    }

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f) { m_DelayedDestroys.Add((Clock.Time + delay, obj)); return; }
        if (obj.m_DestroyQueued) return;
        obj.m_DestroyQueued = true;
        m_DestroyObjects.Add(obj);
    }

    internal void QueueDestroy(Component component, float delay)
    {
        if (delay > 0f) { m_DelayedDestroys.Add((Clock.Time + delay, component)); return; }
        if (component.m_DestroyQueued) return;
        component.m_DestroyQueued = true;
        m_DestroyComponents.Add(component);
    }

    /// <summary>Destroys an object and its subtree now: OnDisable, then OnDestroy, parents before children.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (!obj.m_Alive) return;
        NotifyDestroyed(obj);
        obj.Transform.DetachFromParent();
        MarkDead(obj);
    }

    internal void DestroyNow(Component component)
    {
        if (!component.m_Alive) return;
        if (component is Behaviour b)
        {
            b.m_DestroyQueued = true;
            RefreshLive(b);
            Routines.StopAll(b);
        }
        if (component.m_Awoken)
            Invoke(component, static c => c.InvokeDestroy());
        component.AttachedTo?.RemoveComponent(component);
        component.MarkDead();
    }

    private void NotifyDestroyed(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                b.m_DestroyQueued = true;
                RefreshLive(b);
            }
        }
        Routines.StopAllOn(obj);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.m_Alive && c.m_Awoken)
                Invoke(c, static comp => comp.InvokeDestroy());
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            NotifyDestroyed(children[i].SceneObject);
    }

    private static void MarkDead(SceneObject obj)
    {
        foreach (var c in obj.Components)
            c.MarkDead();
        obj.MarkDestroyed();
        foreach (var child in obj.Transform.Children)
            MarkDead(child.SceneObject);
    }

    private void RunStarts()
    {
        // Starting one behaviour may enable others; they start in this same pass.
        for (int i = 0; i < m_StartQueue.Count; i++)
        {
            var b = m_StartQueue[i];
            b.m_StartQueued = false;
            if (!b.m_IsLive || b.m_Started) continue;
            b.m_Started = true;
            Invoke(b, static c => ((Behaviour)c).InvokeStart());
            if (b.m_IsLive) Register(b);
        }
        m_StartQueue.Clear();
    }

    private static void RunHook(BehaviourList list, Action<Behaviour> hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            try
            {
                hook(b);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        list.Compact();
    }

    private void Register(Behaviour b)
    {
        if ((b.m_Hooks & BehaviourHooks.Update) != 0) m_Updates.Add(b);
        if ((b.m_Hooks & BehaviourHooks.LateUpdate) != 0) m_LateUpdates.Add(b);
        if ((b.m_Hooks & BehaviourHooks.FixedUpdate) != 0) m_FixedUpdates.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        m_Updates.Remove(b);
        m_LateUpdates.Remove(b);
        m_FixedUpdates.Remove(b);
    }

    private void RunDueDestructions()
    {
        if (m_DelayedDestroys.Count > 0)
        {
            double now = Clock.Time;
            for (int i = m_DelayedDestroys.Count - 1; i >= 0; i--)
            {
                var (time, target) = m_DelayedDestroys[i];
                if (time > now + 1e-9) continue;
                m_DelayedDestroys.RemoveAt(i);
                if (target is SceneObject o) QueueDestroy(o, 0f);
                else QueueDestroy((Component)target, 0f);
            }
        }
        // OnDestroy may destroy more; keep going until nothing is pending.
        while (m_DestroyComponents.Count > 0 || m_DestroyObjects.Count > 0)
        {
            for (int i = 0; i < m_DestroyComponents.Count; i++)
                DestroyNow(m_DestroyComponents[i]);
            m_DestroyComponents.Clear();
            for (int i = 0; i < m_DestroyObjects.Count; i++)
                DestroyNow(m_DestroyObjects[i]);
            m_DestroyObjects.Clear();
        }
    }

    private void AutosavePreferences()
    {
        if (Clock.RealtimeSinceStartup < m_NextPreferenceSave) return;
        m_NextPreferenceSave = Clock.RealtimeSinceStartup + m_PreferenceSaveInterval;
        if (m_AutosaveFailure is { } failure)
        {
            m_AutosaveFailure = null;
            ReportSaveFailure(failure);
        }
        if (Preferences.IsDirty && m_Autosave.IsCompleted)
            m_Autosave = Task.Run(AutosaveInBackground);
    }

    private void AutosaveInBackground()
    {
        lock (m_AutosaveGate)
        {
            if (m_Quitting) return;
            try
            {
                Preferences.Save();
                m_SaveFailureReported = false;
            }
            catch (Exception e)
            {
                m_AutosaveFailure = e.Message;
            }
        }
    }

    private void ReportSaveFailure(string message)
    {
        if (m_SaveFailureReported) return;
        m_SaveFailureReported = true;
        ConsoleLog.LogError($"Could not save preferences to {Preferences.FilePath}: {message}");
    }

    // A save that fails never ends the run: it is reported once (until a save works again) and retried later.
    private void SavePreferences()
    {
        try
        {
            Preferences.Save();
            m_SaveFailureReported = false;
        }
        catch (Exception e)
        {
            ReportSaveFailure(e.Message);
        }
    }

    private void ForEachLiveBehaviour(Action<Behaviour> action)
    {
        var live = new List<Behaviour>();
        foreach (var scene in m_Scenes)
            foreach (var root in scene.GetRootObjects())
                live.AddRange(root.GetComponentsInChildren<Behaviour>());
        foreach (var b in live)
            if (b.m_IsLive) Invoke(b, c => action((Behaviour)c));
    }
}
