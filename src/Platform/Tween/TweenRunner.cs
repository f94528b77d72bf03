namespace Platform.Tween;

/// <summary>Advances the tweens of one engine in the update phase of every frame, after the behaviours' Update.</summary>
internal sealed class TweenRunner : IEngineSystem
{
    private readonly Engine m_Engine;
    private readonly List<Tween> m_Tweens = new();
    private readonly List<(Tween Tween, int Frame)> m_Pending = new();

    private TweenRunner(Engine engine) => m_Engine = engine;

    public static TweenRunner Of(Engine engine) =>
        engine.Systems.GetOrAdd(PlayerLoopPhase.Update, static e => new TweenRunner(e));

    public int Count => m_Tweens.Count + m_Pending.Count;

    public void Add(Tween tween) => m_Pending.Add((tween, m_Engine.Clock.FrameCount));

    public void Step(float deltaTime)
    {
        // A tween started during a frame begins with the next one; its first step covers that frame's time.
        int frame = m_Engine.Clock.FrameCount;
        int kept = 0;
        for (int i = 0; i < m_Pending.Count; i++)
        {
            if (m_Pending[i].Frame < frame) m_Tweens.Add(m_Pending[i].Tween);
            else m_Pending[kept++] = m_Pending[i];
        }
        m_Pending.RemoveRange(kept, m_Pending.Count - kept);
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            try
            {
                if (!m_Tweens[i].Advance(deltaTime)) m_Tweens[i] = null!;
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
                m_Tweens[i] = null!;
            }
        }
        m_Tweens.RemoveAll(static t => t is null);
    }
}
