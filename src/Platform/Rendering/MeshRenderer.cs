namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's pose, when the object's layer is in a camera's culling mask.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;
    public Material? Material;

    /// <summary>Makes a drawn primitive object.</summary>
    public static MeshRenderer Create(string name, PrimitiveType type, Material material, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Get(type);
        renderer.Material = material;
        return renderer;
    }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.Renderers, this);

    protected override void OnDisable() => RenderRegistry.Current.Renderers.Remove(this);
}
