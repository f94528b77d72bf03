namespace Platform.SceneGraph;

/// <summary>
/// The systems of one engine in one list, in the order they were added: each is stepped in its phase (in
/// that order within the phase), found by its type, and disposed in reverse order when the engine ends. A
/// system without a phase is state the others share (a registry) and is never stepped.
/// </summary>
public sealed class EngineSystems
{
    private readonly Engine m_Engine;
    private readonly List<(object System, PlayerLoopPhase? Phase)> m_Entries = new();
    private readonly object m_Lock = new();

    internal EngineSystems(Engine engine) => m_Engine = engine;

    public int Count => m_Entries.Count;

    /// <summary>Adds a system stepped in <paramref name="phase"/>.</summary>
    public T Add<T>(PlayerLoopPhase phase, T system) where T : class, IEngineSystem => AddEntry(system, phase);

    /// <summary>Adds shared state that is found by type and disposed with the engine, never stepped.</summary>
    public T Add<T>(T system) where T : class => AddEntry(system, null);

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        // Read without the lock: queries ask for their system many times a frame, and systems are only ever
        // added at the end, so a scan sees each entry whole.
        var entries = m_Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].System is T found) return found;
        return null;
    }

    /// <summary>The system of type <typeparamref name="T"/>, made by <paramref name="create"/> and added in <paramref name="phase"/> on first use.</summary>
    public T GetOrAdd<T>(PlayerLoopPhase phase, Func<Engine, T> create) where T : class, IEngineSystem
    {
        if (Get<T>() is { } found) return found;
        lock (m_Lock)
            return Get<T>() ?? AddEntry(create(m_Engine), phase);
    }

    /// <summary>The shared state of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<Engine, T> create) where T : class
    {
        if (Get<T>() is { } found) return found;
        lock (m_Lock)
            return Get<T>() ?? AddEntry(create(m_Engine), null);
    }

    /// <summary>Takes a system out without disposing of it; false when it was not there.</summary>
    public bool Remove(object system)
    {
        lock (m_Lock)
        {
            int index = m_Entries.FindIndex(e => ReferenceEquals(e.System, system));
            if (index < 0) return false;
            m_Entries.RemoveAt(index);
            return true;
        }
    }

    /// <summary>Steps the systems of <paramref name="phase"/>; one that throws is logged and the others still run.</summary>
    internal void Run(PlayerLoopPhase phase, float deltaTime)
    {
        // By index: a system may add another while it steps; that one runs from the next pass on.
        int count = m_Entries.Count;
        for (int i = 0; i < count && i < m_Entries.Count; i++)
        {
            var (system, systemPhase) = m_Entries[i];
            if (systemPhase != phase) continue;
            try
            {
                ((IEngineSystem)system).Step(deltaTime);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    /// <summary>
    /// Disposes of every system, the last added first. They stay in the list, so that a late caller finds the
    /// finished system (and is told it is finished) rather than a fresh one.
    /// </summary>
    internal void DisposeAll()
    {
        (object System, PlayerLoopPhase? Phase)[] entries;
        lock (m_Lock)
            entries = m_Entries.ToArray();
        for (int i = entries.Length - 1; i >= 0; i--)
        {
            try
            {
                (entries[i].System as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
    }

    private T AddEntry<T>(T system, PlayerLoopPhase? phase) where T : class
    {
        ArgumentNullException.ThrowIfNull(system);
        lock (m_Lock)
        {
            if (m_Entries.Exists(e => ReferenceEquals(e.System, system)))
                throw new InvalidOperationException($"The system {system.GetType().Name} is already registered with this engine.");
            m_Entries.Add((system, phase));
        }
        return system;
    }
}
