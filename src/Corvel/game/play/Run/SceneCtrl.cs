using System.Numerics;
using Corvel.Ads;
using Corvel.Core;

namespace Corvel.Play;

/// <summary>
/// Controller of the game scene: resets every run object, builds the level and its environment, starts the
/// run on the first tap that is not on a button, and is how gameplay and screens reach the runner and HUD.
/// </summary>
public sealed class SceneCtrl : Behaviour
{
    public const string HandTag = "Hand";

    public static SceneCtrl Instance { get; private set; } = null!;

    public PlayerCtrl _PlayerCtrl = null!;
    public IGameHud? _GameUICtrl;
    public SceneObject _FoodCubeParent = null!;
    public int UnLockDiamondCount = 5000;
    public float _FoodCubeWidth = 0.2f;
    public float _WeakenGravityBounce = 1.3f;
    public int GameLevelAward = 5;
    public int _EnvironmentId;
    public SceneObject _Environment = null!;
    public EnvironmentInfo[] _EnvironmentInfo = [];
    public int DebugGameLevel = -1;
    public GameMapKeyPoingt _GameMapKeyPoingt = null!;
    public ObjectTemplate[] _GameBaseLevel = [];
    public GameLevel? _GameMapLevel;

    private readonly List<RaycastResult> m_UIHits = [];

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        UserInfo.Instance?.Load();
        ConsoleLog.Log("==================================FirebaseManage初始化");
        FirebaseManage.Instance.Init(Application.DeviceUniqueIdentifier, () =>
        {
            ConsoleLog.Log("==================================FirebaseManage初始化完成");
            // The service's own start-up already fetched the remote values: once is enough.
            ADManage.Instance.Init();
        });
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null!;
    }

    /// <summary>Prepares a new run; the first run hides the loading cover, later ones ask for the banner.</summary>
    public void ResetGame(bool isFirstEnter)
    {
        GameEntry.Log(LogCategory.Normal, "-游戏初始化-");
        // The framework runs by now: the first reset starts the Lua environment and the level list.
        if (isFirstEnter) Corvel.Screens.LevelListScreen.Prepare();
        // Progress is re-read, so whatever was not saved is dropped.
        UserInfo.Instance?.Load();
        GameLogic.Instance.Init();
        Init();
        _GameUICtrl?.Init();
        _PlayerCtrl.Init();
        // The first run's values come from the service's own start-up fetch; later runs refresh them.
        if (!isFirstEnter) FirebaseManage.Instance.FetchDataAsync();
        if (isFirstEnter)
            _GameUICtrl?.IsShowLoad(false);
        else
            ADManage.Instance.ShowAd(ADType.banner, "FBBannerPlacementId", 0, true, "USER_ID", "REWARD_ID");
    }

    /// <summary>Destroys the loose cubes of the last run, then builds the level.</summary>
    public void Init()
    {
        if (_FoodCubeParent is not null) DestroyChildren(_FoodCubeParent.Transform);
        CreateMap();
    }

    public void CreateMap()
    {
        var user = UserInfo.Instance;
        if (DebugGameLevel >= 0) user.CurrLevel = DebugGameLevel;
        int level = user.CurrLevel;
        int count = _GameBaseLevel.Length;
        if (count == 0) throw new InvalidOperationException("The game scene has no level maps.");

        if (_GameMapLevel is not null && _GameMapLevel.IsAlive) SceneObject.DestroyImmediate(_GameMapLevel.SceneObject);
        // Levels count from 1; a bad stored value still picks a map instead of failing.
        var template = _GameBaseLevel[((level % count) + count) % count];
        var map = SceneObject.Instantiate(template);
        _GameMapLevel = map.GetComponent<GameLevel>()
            ?? throw new InvalidOperationException($"The level map '{map.Name}' has no GameLevel on its root.");
        _GameMapLevel.SetKeyPoint(_GameMapKeyPoingt.GetKeyPoints(_GameMapLevel._RoadType), _GameMapKeyPoingt.GetAnchorPoints(_GameMapLevel._RoadType));
        GameObjectUtil.SetParent(map, Transform);
        _PlayerCtrl._GameMapLevel = _GameMapLevel;
        UpdateMapFoodMaterial();

        ApplyEnvironment(level);
        // The scenery follows the level's road, in the environment in use. It is only ever drawn, so an
        // engine that draws nothing (a headless run) goes without.
        if (_EnvironmentInfo.Length > 0 && Engine.Current.Renderer is not null && map.GetComponent<RoadScenery>() is { } scenery)
            scenery.Plant(_EnvironmentInfo[Math.Clamp(_EnvironmentId, 0, _EnvironmentInfo.Length - 1)]._Scenery);
    }

    private void ApplyEnvironment(int level)
    {
        int environments = _EnvironmentInfo.Length;
        if (environments == 0) return;
        int chapter = Math.Max(0, level - 1) / Math.Max(1, GameLevelAward);
        int index = chapter % environments;
        var info = _EnvironmentInfo[index];
        if (info._Environment is null) return;
        DestroyChildren(_Environment.Transform);
        _EnvironmentId = index;
        RunMusic.Apply(index);
        var scenery = SceneObject.Instantiate(info._Environment);
        GameObjectUtil.SetParent(scenery, _Environment.Transform);
        if (_PlayerCtrl._MainLight is not null) _PlayerCtrl._MainLight.Color = info._lightColor;
        if (_PlayerCtrl._MainCamera is not null && info._SkyBox is not null) _PlayerCtrl._MainCamera.Sky = info._SkyBox;
    }

    /// <summary>Repaints the map's cubes, the stack and the trail with the chosen cube skin.</summary>
    public void UpdateMapFoodMaterial()
    {
        if (_GameMapLevel is null || !_GameMapLevel.IsAlive) return;
        var skin = UserInfo.Instance.GetCubeSkin(UserInfo.Instance.CurrCubeSkin) ?? FallbackCubeSkin();
        if (skin is null) return;
        _GameMapLevel.SetAllFoodMaterial(skin.SkinMaterial);
        _PlayerCtrl.PaintStack(skin.SkinMaterial);
        _PlayerCtrl.SetTrailColor(skin.TrailColor);
    }

    public void OnUpdateMoveDistance(float moveMeter) => _GameUICtrl?.OnUpdateMoveDistance(moveMeter);

    /// <summary>True when some UI element under the point is not tagged "Hand".</summary>
    public bool IsPointerOverGameObject(Vector2 mousePosition)
    {
        var events = EventSystem.Current;
        if (events is null) return false;
        m_UIHits.Clear();
        events.RaycastAll(mousePosition, m_UIHits);
        if (m_UIHits.Count == 0) return false;
        int count = 0;
        foreach (var hit in m_UIHits)
        {
            if (hit.SceneObject.Tag != HandTag) break;
            count++;
        }
        return count != m_UIHits.Count;
    }

    protected override void Update()
    {
        if (GameLogic.Instance._GameState != GameState.Prepare) return;
        Vector2 tap;
        if (Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
        {
            if (GameInput.TouchCount == 0) return;
            var touch = GameInput.GetTouch(0);
            if (touch.Phase != TouchPhase.Began) return;
            tap = touch.Position;
        }
        else
        {
            if (!GameInput.GetMouseButtonDown(0)) return;
            tap = GameInput.MousePosition;
        }
        if (IsPointerOverGameObject(tap))
        {
            ConsoleLog.Log("点击到UI");
            return;
        }
        GameLogic.Instance.GameStart();
    }

    /// <summary>The first cube skin stands in when the stored choice is out of range.</summary>
    private static CubeSkin? FallbackCubeSkin() => UserInfo.Instance.GetCubeSkin(0);

    private static void DestroyChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            SceneObject.DestroyImmediate(parent.GetChild(i).SceneObject);
    }
}
