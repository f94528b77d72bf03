namespace Corvel.Tests.Scene;

/// <summary>A scene part the test holds: it reports <see cref="Fraction"/> (0.9 of it) each frame until <see cref="Finish"/> is set.</summary>
public sealed class PartComposer : ISceneComposer
{
    public float Fraction;
    public bool Finish;
    public int Compositions;
    public SceneObject? Made;
    public SceneContext? Context;

    public IEnumerable<float> Compose(SceneContext context)
    {
        Compositions++;
        Context = context;
        Made = new SceneObject("Made_" + context.Name);
        while (!Finish) yield return Fraction;
    }
}
