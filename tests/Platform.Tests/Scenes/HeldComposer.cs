using Platform.Tests.SceneGraph;

namespace Platform.Tests.Scenes;

/// <summary>
/// A composer the test holds: its first step makes one object with a <see cref="Probe"/>, then it reports
/// <see cref="Fraction"/> each frame until <see cref="Finish"/> is set, or throws when <see cref="Fault"/> is.
/// </summary>
public sealed class HeldComposer : ISceneComposer
{
    public List<string> Journal { get; } = new();
    public float Fraction;
    public bool Finish;
    public bool Fault;
    public int Steps;
    public SceneContext? Context;
    public SceneObject? Made;

    public IEnumerable<float> Compose(SceneContext context)
    {
        Context = context;
        Made = new SceneObject("Made");
        Made.AddComponent<Probe>().Journal = Journal;
        Steps++;
        yield return 0f;
        while (!Finish)
        {
            if (Fault) throw new InvalidOperationException("composer fault");
            Steps++;
            yield return Fraction;
        }
    }
}
