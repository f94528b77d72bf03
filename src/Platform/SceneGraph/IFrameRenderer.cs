namespace Platform.SceneGraph;

/// <summary>Draws a finished frame. The window has a real renderer; headless runs draw nothing.</summary>
public interface IFrameRenderer
{
    void Render(Engine engine);
}
