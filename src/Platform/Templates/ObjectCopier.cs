namespace Platform.Templates;

/// <summary>
/// Copies an object tree: names, tags, layers, active flags, local poses and components (see
/// <see cref="ComponentCopier"/> for what a component copy takes over). While a copy is built every source
/// object and component points at its counterpart (<c>m_CopyTarget</c>), so fields can be redirected into
/// the copy without a lookup table; fields are copied once the whole tree exists, and the links are cleared
/// before the copy is handed out.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source, bool asTemplate = false) => Copy(source, null, out _, asTemplate);

    /// <summary>Copies the tree of <paramref name="source"/>; <paramref name="found"/> is the copy of <paramref name="find"/>.</summary>
    public static SceneObject Copy(SceneObject source, Component? find, out Component? found, bool asTemplate = false)
    {
        if (source.m_CopyTarget is not null)
            throw new InvalidOperationException($"'{source.Name}' is being copied already: a component cannot copy the tree it is copied with.");
        try
        {
            var copy = CopyTree(source, null, asTemplate);
            CopyFields(source);
            found = find?.m_CopyTarget;
            return copy;
        }
        finally
        {
            ClearLinks(source);
        }
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, bool asTemplate)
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
        source.m_CopyTarget = copy;
        source.Transform.m_CopyTarget = copy.Transform;

        var components = source.Components;
        for (int i = 1; i < components.Count; i++)   // 0 is the transform
        {
            var original = components[i];
            if (!original.m_Alive) continue;
            var component = ComponentCopier.CreateCopy(original);
            component.CopyBaseState(original);
            component.Attach(copy);
            copy.AddComponentRaw(component);
            original.m_CopyTarget = component;
        }

        foreach (var child in source.Transform.Children)
            CopyTree(child.SceneObject, copy.Transform, asTemplate);
        return copy;
    }

    private static void CopyFields(SceneObject source)
    {
        var components = source.Components;
        for (int i = 1; i < components.Count; i++)
        {
            var original = components[i];
            if (original.m_CopyTarget is { } copy)
                ComponentCopier.CopyFields(original, copy);
        }
        foreach (var child in source.Transform.Children)
            CopyFields(child.SceneObject);
    }

    private static void ClearLinks(SceneObject source)
    {
        source.m_CopyTarget = null;
        foreach (var component in source.Components)
            component.m_CopyTarget = null;
        foreach (var child in source.Transform.Children)
            ClearLinks(child.SceneObject);
    }

    /// <summary>The counterpart in the copy being built of an object or component of its source tree; anything else as it is.</summary>
    public static object? Redirect(object? value) => value switch
    {
        Component c when c.m_CopyTarget is { } target => target,
        SceneObject o when o.m_CopyTarget is { } target => target,
        _ => value,
    };
}
