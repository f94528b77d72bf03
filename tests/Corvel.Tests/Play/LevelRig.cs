using Corvel.Play;
using TestSupport;

namespace Corvel.Tests.Play;

/// <summary>A headless engine with the game's layers named and the shipped level content loaded.</summary>
public sealed class LevelRig : IDisposable
{
    public const float W = 0.2f;

    private static readonly Lazy<LevelContent> s_Content = new(() => LevelContent.Load());

    public LevelRig()
    {
        Host = new TestHost();
        GameLayers.Register(Host.Engine.Layers);
        Scene = new SceneObject("Scene").Transform;
        KeyPoints = KeyPointSetBuilder.Build(Scene, Content.Roads);
    }

    public static LevelContent Content => s_Content.Value;

    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int level = 1; level <= Content.Maps.Count; level++) data.Add(level);
            return data;
        }
    }

    public TestHost Host { get; }
    public Transform Scene { get; }
    public GameMapKeyPoingt KeyPoints { get; }
    public LevelBuilder Builder { get; } = new(W);

    /// <summary>Builds the map of <paramref name="level"/> and instantiates it into the scene.</summary>
    public SceneObject Instantiate(int level) => SceneObject.Instantiate(Builder.Build(Content.Maps[level - 1]), Scene);

    public void Dispose() => Host.Dispose();
}
