namespace Platform.Scenes;

/// <summary>A composer written as one method, composed in a single step, or as a step sequence.</summary>
public sealed class DelegateSceneComposer : ISceneComposer
{
    private readonly Func<SceneContext, IEnumerable<float>> m_Compose;

    public DelegateSceneComposer(Func<SceneContext, IEnumerable<float>> compose) =>
        m_Compose = compose ?? throw new ArgumentNullException(nameof(compose));

    public DelegateSceneComposer(Action<SceneContext> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        m_Compose = context => Once(compose, context);
    }

    public IEnumerable<float> Compose(SceneContext context) => m_Compose(context);

    private static IEnumerable<float> Once(Action<SceneContext> compose, SceneContext context)
    {
        compose(context);
        yield return 1f;
    }
}
