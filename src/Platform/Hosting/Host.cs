
namespace Platform.Hosting;

/// <summary>
/// What every host does: it owns one engine, steps it a frame at a time and runs a composition until the
/// game quits, the host is closed or a frame limit is reached. Hosts differ only in what they create
/// (a window, input, a renderer) and in the clock that drives a frame.
/// </summary>
public abstract class Host : IDisposable
{
    private Engine? m_Engine;
    private bool m_Disposed;

    /// <summary>The engine; a host creates it in its constructor.</summary>
    public Engine Engine => m_Engine ?? throw new InvalidOperationException("The host has not created its engine.");

    /// <summary>Runs <paramref name="frames"/> frames, each the host's own work (clock, window state) and then the engine's frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            BeginFrame();
            Engine.RunFrame();
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs frames until the game asks to quit, the host closes or <paramref name="maxFrames"/> have run (0: no limit).</summary>
    public int Run(int maxFrames)
    {
        int frames = 0;
        while (!CloseRequested && !Engine.QuitRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            OnRunFrame(frames, maxFrames);
            Step();
            frames++;
        }
        OnRunEnded(frames, maxFrames);
        return frames;
    }

    /// <summary>Composes <paramref name="composition"/> in the engine, then runs it as <see cref="Run(int)"/> does.</summary>
    public int Run(IComposition composition, int maxFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(composition);
        composition.Compose(Engine);
        return Run(maxFrames);
    }

    /// <summary>Ends the engine, then what the host created for it; runs once.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends the engine; a derived host frees what it created after calling this (once: a second call does nothing).</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (m_Disposed) return;
        m_Disposed = true;
        if (disposing) m_Engine?.Dispose();
    }

    protected void CreateEngine(EngineOptions options)
    {
        if (m_Engine is not null) throw new InvalidOperationException("A host owns one engine.");
        m_Engine = new Engine(options);
    }

    /// <summary>The host's work before each frame of the engine: advancing a manual clock, reading the window's state.</summary>
    protected abstract void BeginFrame();

    /// <summary>True when the host ends the loop on its own (its window was closed).</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Called by <see cref="Run(int)"/> before frame <paramref name="frame"/> (counted from 0).</summary>
    protected virtual void OnRunFrame(int frame, int maxFrames) { }

    /// <summary>Called by <see cref="Run(int)"/> when its loop has ended after <paramref name="frames"/> frames.</summary>
    protected virtual void OnRunEnded(int frames, int maxFrames) { }
}
