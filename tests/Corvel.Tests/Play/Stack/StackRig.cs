using System.Numerics;
using Corvel.Ads;
using Corvel.Play;
using Corvel.Tests.Harness;
using TestSupport;

namespace Corvel.Tests.Play.Stack;

/// <summary>
/// A headless engine with a scene controller, a runner carrying a stack, and a flat road under it. The
/// runner is moved by the test (<see cref="Run"/>), so the stack's own rules are what is checked.
/// </summary>
public sealed class StackRig : IDisposable
{
    public const float W = 0.2f;

    public StackRig()
    {
        Game = new GameHarness(entry: false);
        Host = Game.Headless;
        GameLayers.Register(Host.Engine.Layers);
        BridgeUtilt.Reset();

        var sceneObj = new SceneObject("SceneCtrl");
        Scene = sceneObj.AddComponent<SceneCtrl>();
        Scene._FoodCubeParent = new SceneObject("FoodCubeParent");

        var runner = new SceneObject("Player");
        runner.Transform.Position = new Vector3(0f, 0f, 0f);
        Player = runner.AddComponent<PlayerCtrl>();
        Player._Cubes = new SceneObject("_Cubes", runner.Transform);
        Player._Skins = new SceneObject("_Skins", runner.Transform);
        Player._EatCrystal = new SceneObject("_EatCrystal", runner.Transform);
        Player._PuddleEffect = new SceneObject("_PuddleEffect", runner.Transform);
        Player._MagnetEffect = new SceneObject("_MagnetEffect", runner.Transform);
        Player._MagnetEffect.SetActive(false);
        Player._SpeedUpEffect = new SceneObject("_SpeedUpEffect", runner.Transform);
        Player._SpeedUpEffect.SetActive(false);
        Player.tx_player_cube = RunEffects.BuildCubeEffect();
        Player.tx_player_hit = RunEffects.BuildHitEffect();
        Player.tx_player_diamonds = RunEffects.BuildDiamondsEffect();
        Player.FoodCubeBase = CubeTemplate();
        Scene._PlayerCtrl = Player;

        DefaultRoad = Road(-2f, 40f);
        GameLogic.Instance._GameState = GameState.InTheGame;
        // Standing still until the test lets it run.
        Player._InitSpeed = 0f;
    }

    public GameHarness Game { get; }
    public TestHost Host { get; }
    public SceneCtrl Scene { get; }
    public PlayerCtrl Player { get; }
    public SceneObject DefaultRoad { get; }

    /// <summary>The map's cube with its control; it becomes a stacked cube when the runner adds it.</summary>
    public static ObjectTemplate CubeTemplate()
    {
        var template = new LevelBuilder(W).BuildCubeTemplate();
        template.Root.AddComponent<CubeCtrl>();
        return template;
    }

    public void AddCubes(int count)
    {
        for (int i = 0; i < count; i++) Player.AddInitCube();
    }

    /// <summary>A road from z = <paramref name="from"/> to <paramref name="to"/>, its top at height 0.</summary>
    public SceneObject Road(float from, float to, int layer = GameLayers.Ground, string? tag = null) =>
        Box("Road", new Vector3(0f, -0.1f, (from + to) * 0.5f), new Vector3(0.8f, 0.2f, to - from), layer, tag);

    public static SceneObject Box(string name, Vector3 centre, Vector3 size, int layer, string? tag = null, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        if (tag is not null) obj.Tag = tag;
        obj.Transform.Position = centre;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return obj;
    }

    /// <summary>A food cube lying on the track at z with its bottom at cube height h.</summary>
    public CubeCtrl FoodCube(float x, float z, int h = 0)
    {
        var cube = SceneObject.Instantiate(CubeTemplate()).GetComponent<CubeCtrl>()!;
        cube.Transform.Position = new Vector3(x, h * W + W * 0.5f, z);
        return cube;
    }

    /// <summary>Lets the runner run straight ahead (the rig's map has no key points) for a number of frames.</summary>
    public void Run(int frames)
    {
        Player._InitSpeed = 3.5f;
        Host.Step(frames);
        Player._InitSpeed = 0f;
    }

    public float[] LocalHeights() => Player._ListEatCubes.Select(c => c.Transform.LocalPosition.Y).ToArray();

    public void Dispose()
    {
        BridgeUtilt.Reset();
        Game.Dispose();
    }
}
