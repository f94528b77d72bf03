using Corvel.Play;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Play;

/// <summary>A headless engine with the game's layers named and the shipped level content loaded.</summary>
public sealed class LevelRig : IDisposable
{
    public const float W = 0.2f;

    public LevelRig()
    {
        Game = new GameHarness(entry: false);
        Host = Game.Headless;
        GameLayers.Register(Host.Engine.Layers);
        Scene = new SceneObject("Scene").Transform;
        KeyPoints = KeyPointSetBuilder.Build(Scene, Content.Roads);
    }

    public static LevelContent Content => GameHarness.SharedContent;

    /// <summary>The shipped content with the content pack's maps and environments after it, as the game plays it with the pack.</summary>
    public static LevelContent WithPack => s_WithPack.Value;

    /// <summary>Every level of <see cref="WithPack"/>.</summary>
    public static TheoryData<int> AllLevels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int level = 1; level <= WithPack.Maps.Count; level++) data.Add(level);
            return data;
        }
    }

    private static readonly Lazy<LevelContent> s_WithPack = new(() =>
    {
        var content = LevelContent.Load();
        var pack = Path.Combine(AppContext.BaseDirectory, "content", "Pack");
        var maps = Directory.GetFiles(Path.Combine(pack, "Maps"), "*.json").Order(StringComparer.Ordinal)
            .Select(LevelMapReader.ReadFile).ToList();
        var environments = EnvironmentBuilder.Parse(File.ReadAllText(Path.Combine(pack, LevelPack.EnvironmentsAsset)), "content/Pack");
        content.Extend(maps, environments);
        return content;
    });

    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int level = 1; level <= Content.Maps.Count; level++) data.Add(level);
            return data;
        }
    }

    public GameHarness Game { get; }
    public TestHost Host { get; }
    public Transform Scene { get; }
    public GameMapKeyPoingt KeyPoints { get; }
    public LevelBuilder Builder { get; } = new(W);

    /// <summary>Builds the map of <paramref name="level"/> (the pack's past level 10) and instantiates it into the scene.</summary>
    public SceneObject Instantiate(int level) => SceneObject.Instantiate(Builder.Build(WithPack.Maps[level - 1]), Scene);

    public void Dispose() => Game.Dispose();
}
