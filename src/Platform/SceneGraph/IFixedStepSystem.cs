namespace Platform.SceneGraph;

/// <summary>A system advanced once per fixed step, after the behaviours' FixedUpdate (physics is one).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}
