using System.Numerics;

namespace Platform.SceneGraph;

// Making, copying, finding and destroying objects.
public sealed partial class SceneObject
{
    /// <summary>
    /// Makes a live copy of a template under <paramref name="parent"/> (or at the root of the active scene)
    /// and wakes it. With <paramref name="worldPositionStays"/> false the template root's pose is read as
    /// local to the parent; with true it is kept as a world pose.
    /// </summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template.Root, parent, worldPositionStays);
    }

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Instantiate(template.Root, position, rotation, parent);
    }

    /// <summary>Copies a live object or a template's object (with its whole subtree) and wakes the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCopier.Copy(original);
        Place(copy, original, parent, worldPositionStays);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCopier.Copy(original);
        copy.Transform.SetLocalPositionAndRotation(position, rotation);
        Place(copy, original, parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCopier.Copy(original.SceneObject, original, out var found);
        Place(copy, original.SceneObject, parent, worldPositionStays);
        return (T)found!;
    }

    private static void Place(SceneObject copy, SceneObject original, Transform? parent, bool worldPositionStays)
    {
        copy.Name = original.Name + "(Clone)";
        var engine = Engine.Current;
        var scene = parent?.SceneObject.Scene ?? engine.ActiveScene;
        if (parent is not null && parent.SceneObject.IsTemplateObject)
            throw new InvalidOperationException($"Cannot instantiate '{original.Name}' into the template object '{parent.SceneObject.Name}'.");
        copy.MoveToScene(scene);
        if (parent is null)
        {
            scene.AddRoot(copy);
        }
        else
        {
            var pose = copy.Transform;
            var (position, rotation, scale) = (pose.LocalPosition, pose.LocalRotation, pose.LocalScale);
            parent.AddChildRaw(pose);
            if (worldPositionStays)
            {
                pose.Rotation = rotation;
                pose.Position = position;
                var parentScale = parent.LossyScale;
                pose.LocalScale = scale / parentScale;
            }
        }
        copy.RefreshActive();
    }

    /// <summary>Destroys the object and its subtree at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.m_Alive) return;
        Engine.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Removes the component at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is null || !component.m_Alive) return;
        if (component is Transform)
            throw new InvalidOperationException($"The transform of '{component.Name}' cannot be removed: destroy the object instead.");
        Engine.Current.QueueDestroy(component, delay);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || !obj.m_Alive) return;
        Engine.Current.DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || !component.m_Alive) return;
        if (component is Transform)
            throw new InvalidOperationException($"The transform of '{component.Name}' cannot be removed: destroy the object instead.");
        Engine.Current.DestroyNow(component);
    }

    /// <summary>Keeps the object's root across scene changes by moving it to the persistent scene.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform.Root.SceneObject;
        if (root.IsTemplateObject)
            throw new InvalidOperationException($"'{root.Name}' belongs to a template and has no scene to outlive.");
        var persistent = Engine.Current.PersistentScene;
        if (root.m_Scene == persistent) return;
        root.m_Scene?.RemoveRoot(root);
        root.MoveToScene(persistent);
        persistent.AddRoot(root);
        // An object taken out of a scene that is still loading wakes now.
        root.RefreshActive();
    }

    /// <summary>The first active object with this name (or '/'-separated path from a root) in any loaded scene.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var engine = Engine.Current;
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var scene in engine.Scenes)
                foreach (var root in scene.RootTransforms)
                {
                    if (root.SceneObject.Name != parts[0]) continue;
                    var found = parts.Length == 1 ? root : root.Find(parts[1]);
                    if (found is not null && found.SceneObject.ActiveInHierarchy) return found.SceneObject;
                }
            return null;
        }
        foreach (var scene in engine.Scenes)
            foreach (var root in scene.RootTransforms)
            {
                var found = FindActive(root, nameOrPath);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Every live component of type T on active objects in loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var results = new List<T>();
        foreach (var scene in Engine.Current.Scenes)
            foreach (var root in scene.RootTransforms)
                root.SceneObject.CollectInChildren(results, includeInactive: false);
        return results;
    }

    public static T? FindObjectOfType<T>() where T : class
    {
        var all = FindObjectsOfType<T>();
        return all.Count > 0 ? all[0] : null;
    }

    private static SceneObject? FindActive(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.SceneObject.Name == name) return t.SceneObject;
        foreach (var child in t.Children)
        {
            var found = FindActive(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
