using System.Numerics;
using Corvel.Core;
using Corvel.Ads;
using Corvel.Audio;
using Corvel.Play;
using Corvel.Screens;
using Corvel.Scenes.Lab;
using Corvel.UI;

namespace Corvel.Scenes;

/// <summary>
/// Builds the game scene: the progress store with its skins, the key point sets, the scene controller with
/// the level maps and environments, the runner with its camera, light, stack parents and effects. The
/// game-level procedure enters the first run through it.
/// </summary>
public static class GameScene
{
    public const string SceneCtrlName = "SceneCtrl";
    public const string PlayerName = "Player";
    public const string MainCameraName = "Main Camera";

    /// <summary>The camera's place behind and above the runner, far enough back to keep a tall stack and its rider in view.</summary>
    public static readonly Vector3 CameraLocalPosition = new(0f, 4.3f, -4.7f);
    public static readonly Vector3 CameraLocalEuler = new(24f, 0f, 0f);

    /// <summary>Composes the scene from the shipped level content.</summary>
    public static SceneCtrl Compose() => Compose(LevelContent.Load());

    /// <summary>Composes the scene at once into the active scene, for the first run to be entered directly.</summary>
    public static SceneCtrl Compose(LevelContent content)
    {
        SceneCtrl? scene = null;
        foreach (var _ in ComposeSteps(content, s => scene = s)) { }
        ProcedureGameLevel.EnterGame = EnterGame;
        return scene!;
    }

    /// <summary>
    /// The composition one step at a time (the fraction done after each): the progress store, the level
    /// maps, the environments and key points, the runner, the HUD. The controller's root is activated last.
    /// </summary>
    public static IEnumerable<float> ComposeSteps(LevelContent content, Action<SceneCtrl>? composed = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var engine = Engine.Current;
        GameLayers.Register(engine.Layers);
        SetUpCollisions(PhysicsWorld.Current.CollisionMatrix);

        ComposeUserInfo();

        var root = new SceneObject(SceneCtrlName);
        root.SetActive(false);
        var scene = root.AddComponent<SceneCtrl>();
        var builder = new LevelBuilder(scene._FoodCubeWidth) { Decorate = DecorateRoot };
        yield return 0.15f;

        scene._GameBaseLevel = content.BuildTemplates(builder);
        yield return 0.5f;

        scene._EnvironmentInfo = content.BuildEnvironments();
        scene._GameMapKeyPoingt = KeyPointSetBuilder.Build(root.Transform, content.Roads);
        scene._FoodCubeParent = new SceneObject("FoodCubeParent", root.Transform);
        scene._Environment = new SceneObject("Environment");
        yield return 0.7f;

        scene._PlayerCtrl = ComposePlayer(scene._FoodCubeWidth);
        scene._PlayerCtrl.FoodCubeBase = StartingCube(builder);
        scene._PlayerCtrl.SceneObject.SetActive(true);
        yield return 0.85f;

        scene._GameUICtrl = ComposeGameUI();
        new SceneObject(nameof(LabKey)).AddComponent<LabKey>();
        root.SetActive(true);
        composed?.Invoke(scene);
        yield return 1f;
    }

    /// <summary>First run: reset the scene, then close the start screen.</summary>
    public static void EnterGame()
    {
        SceneCtrl.Instance.ResetGame(true);
        GameEntry.Event?.CommonEvent.Dispatch(UICheckVersionForm.CheckVersionEnd);
    }

    /// <summary>The map root carries its road type and the length of its progress bar.</summary>
    public static void DecorateRoot(MapPart part, SceneObject obj, LevelMap map)
    {
        if (PickupDecorator.Decorate(part, obj, map) || part != MapPart.Root) return;
        var level = obj.AddComponent<GameLevel>();
        level._RoadType = map.RoadType;
        level._TotalLenght = map.ProgressLength;
    }

    /// <summary>The HUD form, and the hooks through which crystals, banners and the sound switch reach it.</summary>
    private static GameUICtrl ComposeGameUI()
    {
        var form = GameUICtrlBuilder.Build();
        CrystalCtrl.FlyToCounter = form.OnFly;
        ADManage.Instance.ShowBannerBottom = form.ShowBannerBottom;
        AudioManager.IsOnSound = () => UserInfo.Instance is not { IsAlive: true } user || user.IsOnSound;
        return form;
    }

    private static void SetUpCollisions(LayerCollisionMatrix matrix)
    {
        // Pickups are triggers for the stack only; the track's own layers never touch them.
        int[] pickups = [GameLayers.SpeedUp, GameLayers.Crystal];
        int[] track = [GameLayers.WallCube, GameLayers.Ground, GameLayers.Bridge, GameLayers.Puddle, GameLayers.SpeedUp, GameLayers.Crystal];
        foreach (int a in pickups)
            foreach (int b in track)
                matrix.IgnoreLayerCollision(a, b);
    }

    private static void ComposeUserInfo()
    {
        var obj = new SceneObject(nameof(UserInfo));
        obj.SetActive(false);
        var user = obj.AddComponent<UserInfo>();
        user._CubeSkin = SkinCatalog.BuildCubeSkins();
        user._CharacterSkin = SkinCatalog.BuildCharacterSkins();
        SkinCatalog.RegisterCharacterTemplates(user._CharacterSkin);
        obj.SetActive(true);
    }

    // A drag across a third of the design's width (240 units) carries the runner across the 0.8-wide track.
    public const float DragSensitivity = 0.8f / (240f * PlayerCtrl.DragTuningFrameTime);

    private static PlayerCtrl ComposePlayer(float w)
    {
        var obj = new SceneObject(PlayerName);
        obj.SetActive(false);
        var player = obj.AddComponent<PlayerCtrl>();
        player._XAxleSpeet = DragSensitivity;
        var t = obj.Transform;

        var cameraObj = new SceneObject(MainCameraName, t) { Tag = Camera.MainCameraTag };
        cameraObj.Transform.LocalPosition = CameraLocalPosition;
        cameraObj.Transform.LocalEulerAngles = CameraLocalEuler;
        var camera = cameraObj.AddComponent<Camera>();
        camera.CullingMask &= ~(1 << Layers.UI);
        player._MainCamera = camera;

        // The light turns with the runner: it always comes from over the camera's left shoulder, so the
        // sides of the stack and the rider that the camera sees are the lit ones, on every heading.
        var lightObj = new SceneObject("Directional Light", t);
        lightObj.Transform.LocalEulerAngles = new Vector3(42f, -25f, 0f);
        player._MainLight = lightObj.AddComponent<Light>();

        player._Cubes = new SceneObject("Cubes", t);
        obj.AddComponent<StackShadow>().Player = player;
        player._Skins = new SceneObject("Skins", t);
        player._EatCrystal = new SceneObject("EatCrystal", t);
        player._PuddleEffect = new SceneObject("PuddleEffect", t);
        player._SpeedUpEffect = Effect(t, "SpeedUpEffect", new Color(1f, 0.8f, 0.2f), new Vector3(0f, w, 0.3f));
        player._MagnetEffect = Effect(t, "MagnetEffect", new Color(0.9f, 0.2f, 0.3f), new Vector3(0f, w, 0f));
        var victory = new SceneObject("VictoryLight", t);
        victory.AddComponent<Light>().Color = new Color(1f, 0.95f, 0.7f);
        player._VictoryLight = victory;
        player._Trail = TrailTemplate(w);
        player.tx_player_cube = RunEffects.BuildCubeEffect();
        player.tx_player_hit = RunEffects.BuildHitEffect();
        player.tx_player_diamonds = RunEffects.BuildDiamondsEffect();
        player.tx_confetti = RunEffects.BuildConfettiEffect();
        return player;
    }

    private static SceneObject Effect(Transform parent, string name, Color color, Vector3 localPosition)
    {
        var renderer = MeshRenderer.Create(name, PrimitiveType.Sphere, new Material(name, color) { Unlit = true }, parent);
        renderer.Transform.LocalPosition = localPosition;
        renderer.Transform.LocalScale = new Vector3(0.15f);
        renderer.SceneObject.SetActive(false);
        return renderer.SceneObject;
    }

    private static ObjectTemplate StartingCube(LevelBuilder builder)
    {
        var template = builder.BuildCubeTemplate();
        template.Root.AddComponent<CubeCtrl>()._eCubeType = CubeType.Eat;
        return template;
    }

    private static ObjectTemplate TrailTemplate(float w)
    {
        var template = new ObjectTemplate("Trail");
        // Narrower than a cube and fainter than the skin: a streak on the road, not a continuation of the stack.
        template.Root.AddComponent<Trail>().Width = w * 0.55f;
        return template;
    }
}
