namespace Platform.SceneGraph;

/// <summary>A named set of root objects. Unloading a scene destroys every object in it.</summary>
public sealed class Scene
{
    private readonly List<Transform> m_Roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>
    /// False while the scene is being composed by an asynchronous load: its objects do not wake, update or
    /// draw until the scene is activated.
    /// </summary>
    public bool IsActivated { get; private set; } = true;

    public int RootCount => m_Roots.Count;

    internal List<Transform> RootTransforms => m_Roots;

    public SceneObject[] GetRootObjects()
    {
        var roots = new SceneObject[m_Roots.Count];
        for (int i = 0; i < roots.Length; i++) roots[i] = m_Roots[i].SceneObject;
        return roots;
    }

    internal void MarkLoading()
    {
        IsActivated = false;
        IsLoaded = false;
    }

    /// <summary>Ends the load: every object of the scene wakes, roots in the order they were made.</summary>
    internal void Activate()
    {
        if (IsActivated) return;
        IsActivated = true;
        IsLoaded = true;
        foreach (var root in m_Roots.ToArray())
            root.SceneObject.RefreshActive();
    }

    internal void AddRoot(SceneObject obj) => m_Roots.Add(obj.Transform);

    internal void RemoveRoot(SceneObject obj) => m_Roots.Remove(obj.Transform);

    public override string ToString() => Name;
}
