namespace Platform.SceneGraph;

/// <summary>
/// A piece of data or behaviour attached to a <see cref="SceneObject"/>. A component lives exactly as long
/// as it stays attached; once destroyed it reads as gone (<see cref="IsAlive"/> false) for good.
/// </summary>
public abstract class Component
{
    private SceneObject? m_SceneObject;
    internal bool m_Alive;
    internal bool m_Awoken;
    internal bool m_DestroyQueued;
    internal Component? m_CopyTarget;   // set only while the tree is being copied

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject =>
        m_SceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    internal SceneObject? AttachedTo => m_SceneObject;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => m_Alive && m_SceneObject is { IsAlive: true };

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(SceneObject owner)
    {
        m_SceneObject = owner;
        m_Alive = true;
    }

    /// <summary>Takes over the state of the platform's base classes that a copy keeps (such as the enabled flag).</summary>
    internal virtual void CopyBaseState(Component original) { }

    /// <summary>Called once, when the object first becomes active in a scene.</summary>
    internal virtual void InvokeAwake() => m_Awoken = true;

    /// <summary>Called once, when the component is destroyed (only if it was awake).</summary>
    internal virtual void InvokeDestroy() { }

    internal void MarkDead() => m_Alive = false;

    public override string ToString() => m_SceneObject is null ? GetType().Name : $"{m_SceneObject.Name} ({GetType().Name})";
}
