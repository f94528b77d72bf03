using System.Numerics;

namespace Platform.SceneGraph;

/// <summary>
/// An object of the scene hierarchy: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and
/// components. Objects created with <c>new</c> join the active scene (or their parent's scene) and wake at
/// once; objects of an <see cref="ObjectTemplate"/> belong to no scene and never run.
/// </summary>
public sealed partial class SceneObject
{
    public const string Untagged = "Untagged";

    private static int s_NextInstanceId;

    private string m_Name;
    private int m_Layer;
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy;
    private readonly List<Component> m_Components = new(2);
    internal Scene? m_Scene;
    internal bool m_Alive = true;
    internal bool m_DestroyQueued;
    internal SceneObject? m_CopyTarget;   // set only while the tree is being copied

    /// <summary>Creates an object in the active scene, or under <paramref name="parent"/> in its scene or template.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, parent is null ? Engine.Current.ActiveScene : null, parent is not null && parent.SceneObject.IsTemplateObject)
    {
        if (parent is not null)
        {
            parent.AddChildRaw(Transform);
            m_Scene = parent.SceneObject.m_Scene;
        }
        else
        {
            m_Scene!.AddRoot(this);
        }
        RefreshActive();
    }

    /// <summary>Creates an object outside every scene: a template's object, or a copy still being built.</summary>
    internal SceneObject(string name, Scene? scene, bool templateObject)
    {
        m_Name = name ?? throw new ArgumentNullException(nameof(name));
        m_Scene = scene;
        IsTemplateObject = templateObject;
        InstanceId = Interlocked.Increment(ref s_NextInstanceId);
        Transform = new Transform();
        Transform.Attach(this);
        m_Components.Add(Transform);
    }

    public int InstanceId { get; }

    public string Name
    {
        get => m_Name;
        set => m_Name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>One of 32 layers (0 to 31); layer 5 is the UI.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{m_Name}' must be between 0 and 31.");
            m_Layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for a template's objects.</summary>
    public Scene? Scene => m_Scene;

    /// <summary>True for the objects of an <see cref="ObjectTemplate"/>, which never wake or update.</summary>
    public bool IsTemplateObject { get; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => m_Alive;

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself, every parent active, and in a scene that is activated.</summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active)
            return;
        m_ActiveSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a newly made component; it wakes at once when this object is active in a scene.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component is Transform)
            throw new InvalidOperationException($"'{m_Name}' already has its transform.");
        if (component.m_Alive)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to an object.");
        if (!m_Alive)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{m_Name}': the object was destroyed.");
        component.Attach(this);
        m_Components.Add(component);
        if (m_ActiveInHierarchy)
            WakeComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && c.m_Alive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && c.m_Alive) results.Add(t);
    }

    /// <summary>This object's component, else the first one found depth first among the descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy && !IsTemplateObject)
            return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => m_Components;

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy && !IsTemplateObject)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(results, includeInactive);
    }

    internal void RemoveComponent(Component component) => m_Components.Remove(component);

    /// <summary>Sets the active flag of an object that is not placed yet, without notifications.</summary>
    internal void SetActiveSelfRaw(bool active) => m_ActiveSelf = active;

    /// <summary>Adds an already attached component copy to an object that is not placed yet.</summary>
    internal void AddComponentRaw(Component component) => m_Components.Add(component);

    /// <summary>Called after a parent or scene change: the active state may follow the new parent.</summary>
    internal void OnHierarchyChanged() => RefreshActive();

    internal void OnSiblingOrderChanged() { }

    internal void MoveToScene(Scene? scene)
    {
        m_Scene = scene;
        foreach (var child in Transform.Children)
            child.SceneObject.MoveToScene(scene);
    }

    /// <summary>
    /// Re-derives "active in hierarchy" for this subtree and sends the notifications of every change:
    /// Awake and OnEnable on the way in, OnDisable on the way out, parents before children.
    /// </summary>
    internal void RefreshActive()
    {
        if (!m_Alive)
            return;
        var parent = Transform.Parent;
        bool active = m_ActiveSelf && m_Scene is { IsActivated: true } && !IsTemplateObject
                      && (parent is null || parent.SceneObject.m_ActiveInHierarchy);
        if (active == m_ActiveInHierarchy)
            return;
        m_ActiveInHierarchy = active;
        var engine = Engine.Current;
        for (int i = 0; i < m_Components.Count; i++)
        {
            var c = m_Components[i];
            if (!c.m_Alive) continue;
            if (active)
            {
                WakeComponent(c);
                if (!m_ActiveInHierarchy) return;   // a hook deactivated the object again
            }
            else if (c is Behaviour b)
            {
                engine.RefreshLive(b);
            }
        }
        if (!active)
            engine.Routines.StopAllOn(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshActive();
    }

    private void WakeComponent(Component c)
    {
        var engine = Engine.Current;
        if (!c.m_Awoken)
            engine.Invoke(c, static comp => comp.InvokeAwake());
        if (c is Behaviour b && m_ActiveInHierarchy)
            engine.RefreshLive(b);
    }

    internal void MarkDestroyed()
    {
        m_Alive = false;
        m_ActiveInHierarchy = false;
    }

    public override string ToString() => m_Name;
}
