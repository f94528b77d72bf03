namespace Corvel.Core;

/// <summary>
/// A component singleton: the first access (or the first after its object was destroyed) creates a scene
/// object named after T that survives scene changes, and takes or adds the T component on it.
/// </summary>
public class SingletonMono<T> : Behaviour where T : SingletonMono<T>, new()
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

    protected override void OnDestroy() => BeforeOnDestroy();

    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    protected virtual void BeforeOnDestroy() { }
}
