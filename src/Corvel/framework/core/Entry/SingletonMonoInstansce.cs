namespace Corvel.Core;

/// <summary>
/// Like <see cref="SingletonMono{T}"/>, but <see cref="BeforeOnDestroy"/> runs only through the private
/// <see cref="Destroy"/>, which the engine's destruction does not call.
/// </summary>
public class SingletonMonoInstansce<T> : Platform.SceneGraph.Behaviour where T : SingletonMonoInstansce<T>, new()
{
    private static T? s_Instance;

    public static T Instance
    {
        get
        {
            if (s_Instance is null || !s_Instance.IsAlive)
            {
                bool first = s_Instance is null;
                s_Instance = SingletonObjects.Create<T>();
                if (first)
                    SingletonRegistry.Register(static () => s_Instance = null);
            }
            return s_Instance;
        }
    }

    protected override void Awake() => OnAwake();

    protected override void Start() => OnStart();

    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    protected virtual void BeforeOnDestroy() { }

    private void Destroy() => BeforeOnDestroy();
}
