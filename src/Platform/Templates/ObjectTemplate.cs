namespace Platform.Templates;

/// <summary>
/// A stored object tree that never runs and belongs to no scene; <see cref="SceneObject.Instantiate(ObjectTemplate, Transform?, bool)"/>
/// makes live copies of it. Build it in code: add children with <c>new SceneObject(name, template.Root.Transform)</c>
/// and components with <c>AddComponent</c>. References between the template's own objects and components
/// are redirected to the copy's objects in every copy; references to anything else are shared.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name) => Root = new SceneObject(name, scene: null, templateObject: true);

    private ObjectTemplate(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    public string Name => Root.Name;

    /// <summary>Stores a copy of a live object's current state as a template.</summary>
    public static ObjectTemplate Capture(SceneObject live)
    {
        ArgumentNullException.ThrowIfNull(live);
        var root = ObjectCopier.Copy(live, asTemplate: true);
        return new ObjectTemplate(root);
    }

    public override string ToString() => Name;
}
