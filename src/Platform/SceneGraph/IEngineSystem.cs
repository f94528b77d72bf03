namespace Platform.SceneGraph;

/// <summary>A part of the engine stepped once in its phase of every frame (once per fixed step in the fixed phase).</summary>
public interface IEngineSystem
{
    /// <param name="deltaTime">The fixed step in the fixed phase; the frame's scaled delta otherwise.</param>
    void Step(float deltaTime);
}
