namespace Platform.Rendering;

/// <summary>A directional light shining along its object's forward axis, with a colour and an intensity.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.Lights, this);

    protected override void OnDisable() => RenderRegistry.Current.Lights.Remove(this);
}
