using System.Runtime.CompilerServices;

namespace Platform.Tween;

/// <summary>Advances the tweens of one engine every frame, from a hidden object that lives as long as the engine.</summary>
internal sealed class TweenRunner : Behaviour
{
    private static readonly ConditionalWeakTable<Engine, TweenRunner> s_Runners = new();

    private readonly List<Tween> m_Tweens = new();
    private readonly List<Tween> m_Pending = new();

    public static TweenRunner Of(Engine engine) => s_Runners.GetValue(engine, static _ =>
    {
        var host = new SceneObject("[Tweens]");
        SceneObject.DontDestroyOnLoad(host);
        return host.AddComponent<TweenRunner>();
    });

    public int Count => m_Tweens.Count + m_Pending.Count;

    public void Add(Tween tween) => m_Pending.Add(tween);

    protected override void Update()
    {
        // Tweens started during this pass begin next frame; their first step covers that frame's time.
        if (m_Pending.Count > 0)
        {
            m_Tweens.AddRange(m_Pending);
            m_Pending.Clear();
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            try
            {
                if (!m_Tweens[i].Advance(dt)) m_Tweens[i] = null!;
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
