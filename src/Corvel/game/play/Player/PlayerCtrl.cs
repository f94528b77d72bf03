using System.Numerics;
using Corvel.Core;

namespace Corvel.Play;

/// <summary>
/// The runner: moves on its own along the level's key points, turns on arcs around the curves' anchors,
/// is shifted sideways by the player's drag within the track, and carries the camera, the stack, the
/// character and the effects. The stack itself is in the other part of this class.
/// </summary>
public sealed partial class PlayerCtrl : Behaviour
{
    public const float TrackHalfWidth = 0.4f;
    public const float CurveInner = 0.6f;
    public const float CurveOuter = 1.4f;

    public Camera _MainCamera = null!;
    public Light _MainLight = null!;
    public SceneObject _Cubes = null!;
    public SceneObject _Skins = null!;
    public SceneObject? _EatCrystal;
    public SceneObject? _SpeedUpEffect;
    public SceneObject? _MagnetEffect;
    public SceneObject? _VictoryLight;
    public SceneObject? _PuddleEffect;
    public ObjectTemplate? tx_player_diamonds;
    public GameLevel? _GameMapLevel;
    public float _InitSpeed = 3.5f;
    public float _Speed;
    public float _XAxleSpeet = 0.05f;
    public ObjectTemplate? _Trail;
    public Trail? _TrailClone;
    public MoveDirection _MoveDirection = MoveDirection.ZAxle;
    public int pointIndex;
    public int anchorIndex;
    public int hasCrossed;
    public float curveRadius;
    public float MaxFieldOfView = 75f;
    public float MinFieldOfView = 60f;
    public float FieldOfViewSpeed = 3f;
    public float CurrFieldOfView = 60f;
    /// <summary>The character model of the current run.</summary>
    public SceneObject? _CharacterModel;
    public bool _IsCurve;
    public float _MoveDistance;
    public bool _activeInput;
    public Vector3 _mousePos;
    public float accInput;
    public Vector3 _CameraInitPos;
    public Vector3 _CameraInitRotate;
    public Vector3 _CameraTargetHeight;
    public float SpeedUpTimeRemaining;
    public float SpeedUpSpeed;
    public float MagnetTimeRemaining;
    public int Grade = 1;

    // Stack freezes, read by the stack code.
    public bool _IsKinematic;
    public Vector3 _PlayerPosKinematic;
    public bool _IsInPuddleMove;
    public Vector3 _PlayerPos;

    private static float W => SceneCtrl.Instance?._FoodCubeWidth ?? 0.2f;

    private static bool InTheGame => GameLogic.Instance._GameState == GameState.InTheGame;

    protected override void Awake()
    {
        if (_MainCamera is not null)
        {
            _CameraInitPos = _MainCamera.Transform.LocalPosition;
            _CameraInitRotate = _MainCamera.Transform.LocalEulerAngles;
        }
        CreateStack();
        ResetRunner();
    }

    /// <summary>Back to the start of the track with the starting stack.</summary>
    public void Init()
    {
        ResetRunner();
        int count = UserInfo.Instance?.InitFoodCubeCount ?? 0;
        for (int i = 0; i < count; i++) AddStartingCube();
    }

    public int StackCount()
    {
        int count = 0;
        CountStack(ref count);
        return count;
    }

    /// <summary>Unless <paramref name="isNoWall"/>, records the wall freeze; then freezes or frees every stacked cube.</summary>
    public void IsKinematic(bool isKinematic, bool isNoWall)
    {
        if (!isNoWall)
        {
            _IsKinematic = isKinematic;
            _PlayerPosKinematic = Transform.Position;
        }
        SetStackKinematic(isKinematic);
    }

    public void BeginPuddle()
    {
        if (_IsInPuddleMove) return;
        IsKinematic(true, true);
        _IsInPuddleMove = true;
        _PlayerPos = Transform.Position;
    }

    public void EndPuddle()
    {
        if (!_IsInPuddleMove) return;
        IsKinematic(false, true);
        _IsInPuddleMove = false;
    }

    /// <summary>Lines the stack up into a column for the sprint.</summary>
    public void LineUpForSprint() => LineUpStack();

    /// <summary>Gives the material to every stacked cube.</summary>
    public void PaintStack(Material? mat) => PaintStackCubes(mat);

    /// <summary>End of the run: the character plays its dance or its death.</summary>
    public void OnRunEnded(bool victory)
    {
        PlayRunResult(victory);
        if (victory) Celebrate();
        else FallAndScatter();
    }

    public void ShowVictoryLight() => _VictoryLight?.SetActive(true);

    /// <summary>Pickup feedback of a crystal: a short vibration and the sparkle at the contact point.</summary>
    public void OnEatCrystal(Vector3 collisionPos)
    {
        Vibrate(25);
        if (tx_player_diamonds is null || _EatCrystal is null) return;
        var effect = SceneObject.Instantiate(tx_player_diamonds);
        GameObjectUtil.SetParent(effect, _EatCrystal.Transform);
        effect.Transform.Position = collisionPos;
        effect.GetComponentInChildren<ParticleSystem>()?.Play();
    }

    public void SetTrailColor(Color color)
    {
        if (_TrailClone is not null && _TrailClone.IsAlive) _TrailClone.Color = color;
        ChangeRole();
    }

    /// <summary>Replaces the character model by the chosen character skin.</summary>
    public void ChangeRole()
    {
        var user = UserInfo.Instance;
        if (user is null || _Skins is null) return;
        var skin = user.GetCharacterSkin(user.CurrCharacterSkin) ?? user.GetCharacterSkin(0);
        if (_CharacterModel is not null && _CharacterModel.IsAlive) SceneObject.DestroyImmediate(_CharacterModel);
        _CharacterModel = null;
        if (skin?.CharacterCtrl is null) return;
        var model = SceneObject.Instantiate(skin.CharacterCtrl);
        model.Transform.SetParent(_Skins.Transform, true);
        model.Transform.LocalScale = new Vector3(3f);
        model.Transform.LocalPosition = Vector3.Zero;
        _CharacterModel = model;
        OnCharacterChanged(model);
    }

    public void RiseCamera(int grade)
    {
        if (grade > 9) IsKinematic(false, false);
        Grade = grade;
        if (_MainCamera is not null)
            _CameraTargetHeight = _CameraInitPos + _MainCamera.Transform.Up * grade * W;
        if (_VictoryLight is not null)
            _VictoryLight.Transform.LocalPosition = _VictoryLight.Transform.Up * grade * W;
    }

    public void CalculateFieldOfView()
    {
        CurrFieldOfView = FieldOfViewFor(StackCount(), MinFieldOfView, MaxFieldOfView);
    }

    /// <summary>The view widens by a degree per cube from the eleventh on, up to the widest.</summary>
    public static float FieldOfViewFor(int cubes, float min, float max) =>
        cubes <= 9 ? min : Math.Min(max, min + (cubes - 10));

    private void ResetRunner()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, p.Y, 0f);
        Transform.LocalRotation = Quaternion.Identity;
        _Speed = _InitSpeed;
        _IsInPuddleMove = false;
        _IsCurve = false;
        pointIndex = 0;
        anchorIndex = 0;
        hasCrossed = 0;
        curveRadius = 0f;
        _MoveDistance = 0f;
        // The HUD's distance starts again with the run, not where the last one stopped.
        SceneCtrl.Instance?.OnUpdateMoveDistance(0f);
        _IsKinematic = false;
        _PlayerPosKinematic = Vector3.Zero;
        _PlayerPos = Vector3.Zero;
        _CameraTargetHeight = Vector3.Zero;
        ClearDrag();
        ResetMoments();
        m_ShakeLeft = 0f;
        m_ShakeOffset = Vector3.Zero;
        if (_MainCamera is not null)
        {
            _MainCamera.Transform.LocalPosition = _CameraInitPos;
            _MainCamera.Transform.LocalEulerAngles = _CameraInitRotate;
            _MainCamera.FieldOfView = MinFieldOfView;
        }
        CurrFieldOfView = MinFieldOfView;
        SpeedUpTimeRemaining = 0f;
        MagnetTimeRemaining = 0f;
        _SpeedUpEffect?.SetActive(false);
        _MagnetEffect?.SetActive(false);
        if (_VictoryLight is not null)
        {
            _VictoryLight.SetActive(false);
            _VictoryLight.Transform.LocalPosition = Vector3.Zero;
        }
        _MoveDirection = MoveDirection.ZAxle;
        if (_Skins is not null) _Skins.Transform.LocalPosition = new Vector3(0f, 2f * W, 0f);
        ClearStack();
        ResetTrail();
        if (_EatCrystal is not null) DestroyChildren(_EatCrystal.Transform);
        if (_PuddleEffect is not null) DestroyChildren(_PuddleEffect.Transform);
        ChangeRole();
    }

    private void ResetTrail()
    {
        if (_Trail is null || _Cubes is null) return;
        // Every trail of earlier runs goes, not just the one last recorded.
        foreach (var old in _Cubes.GetComponentsInChildren<Trail>(true))
        {
            old.SceneObject.SetActive(false);
            SceneObject.DestroyImmediate(old.SceneObject);
        }
        var obj = SceneObject.Instantiate(_Trail);
        var worldRotation = obj.Transform.Rotation;
        GameObjectUtil.SetParent(obj, _Cubes.Transform);
        obj.Transform.Rotation = worldRotation;
        obj.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        _TrailClone = obj.GetComponent<Trail>() ?? obj.GetComponentInChildren<Trail>();
        var skin = UserInfo.Instance?.GetCubeSkin(UserInfo.Instance.CurrCubeSkin) ?? UserInfo.Instance?.GetCubeSkin(0);
        if (_TrailClone is not null && skin is not null) SetTrailColor(skin.TrailColor);
    }

    private static void DestroyChildren(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--)
            SceneObject.DestroyImmediate(parent.GetChild(i).SceneObject);
    }

    // Hooks the stack code fills in.
    partial void CreateStack();

    partial void ClearStack();

    partial void AddStartingCube();

    partial void CountStack(ref int count);

    partial void SetStackKinematic(bool isKinematic);

    partial void LineUpStack();

    partial void PaintStackCubes(Material? mat);

    /// <summary>Puddle losses, once per frame of the run.</summary>
    partial void StackLossFrame();

    /// <summary>The stack's sinking in a puddle, once per frame of the run (after a wall freeze may have ended).</summary>
    partial void StackSinkFrame();

    partial void BottomCubeLocalHeight(ref float? height);

    partial void OnCharacterChanged(SceneObject model);

    /// <summary>The character dances after a victory and dies after a failure.</summary>
    partial void PlayRunResult(bool victory);

    static partial void Vibrate(int duration);
}
