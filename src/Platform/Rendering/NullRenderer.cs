namespace Platform.Rendering;

/// <summary>Draws nothing and makes no graphics call: the renderer of headless runs.</summary>
public sealed class NullRenderer : IFrameRenderer
{
    public static readonly NullRenderer Instance = new();

    public void Render(Engine engine) { }
}
