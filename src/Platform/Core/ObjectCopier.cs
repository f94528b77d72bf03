namespace Platform.Core;

/// <summary>
/// Copies an object tree: names, tags, layers, active flags, local poses and components (see
/// <see cref="ComponentCopier"/> for what a component copy takes over). Fields are copied once the whole
/// tree exists, so references inside the tree can be pointed at the copy's objects.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source, out Dictionary<object, object> map, bool asTemplate = false)
    {
        // Every object maps itself, its transform and its components: size the map once.
        map = new Dictionary<object, object>(CountEntries(source), ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map, asTemplate);
        foreach (var (from, to) in map)
        {
            if (from is Component original and not Transform)
                ComponentCopier.CopyFields(original, (Component)to, map);
        }
        return copy;
    }

    private static int CountEntries(SceneObject obj)
    {
        int count = 1 + obj.Components.Count;
        foreach (var child in obj.Transform.Children)
            count += CountEntries(child.SceneObject);
        return count;
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, bool asTemplate)
    {
        var copy = new SceneObject(source.Name, scene: null, templateObject: asTemplate)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
            copy.SetActiveSelfRaw(false);
        copy.Transform.CopyLocalPose(source.Transform);
        parent?.AddChildRaw(copy.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        var components = source.Components;
        for (int i = 1; i < components.Count; i++)   // 0 is the transform
        {
            var original = components[i];
            if (!original.m_Alive) continue;
            var component = ComponentCopier.CreateCopy(original);
            component.CopyBaseState(original);
            component.Attach(copy);
            copy.AddComponentRaw(component);
            map[original] = component;
        }

        foreach (var child in source.Transform.Children)
            CopyTree(child.SceneObject, copy.Transform, map, asTemplate);
        return copy;
    }
}
