using System.Collections;
using System.Numerics;
using Corvel.Ads;
using Corvel.Core;

namespace Corvel.Play;

// The runner's cube stack: adding and losing cubes, freezing the stack, puddles and the sprint line-up.
public sealed partial class PlayerCtrl
{
    private const long VibrateTime = 25;
    private const float LineUpSeconds = 0.3f;
    private const float LostCubeLifetime = 1f;
    private const float SkinsSinkFloor = 0.4f;
    private const float LostFriction = 1f;

    private StackColumn? m_Column;

    /// <summary>Template of the starting cubes.</summary>
    public ObjectTemplate? FoodCubeBase;

    /// <summary>The stack, bottom first.</summary>
    public List<CubeCtrl> _ListEatCubes = new();

    public ObjectTemplate? tx_player_cube;
    public ObjectTemplate? tx_player_hit;

    /// <summary>The character control of the current model (none for a figure without one).</summary>
    public CharacterCtrl? _CharacterCtrl;

    /// <summary>Sinking speed of the stack in a puddle, units per second.</summary>
    public float _YAxleSpeed = 0.01f;

    private static float CubeWidth => SceneCtrl.Instance._FoodCubeWidth;

    private static Material? CubeSkinMaterial => UserInfo.Instance?.GetCubeSkin(UserInfo.Instance.CurrCubeSkin)?.SkinMaterial;

    /// <summary>The column that carries the stacked cubes.</summary>
    public StackColumn Column => m_Column ??= new StackColumn(this);

    // Each physics step, just before it: the column places its cubes, then finds and reports what they touch
    // (as the step itself does for the bodies it simulates).
    protected override void FixedUpdate()
    {
        Column.Place(Time.FixedDeltaTime);
        Column.FindContacts();
    }

    public void AddInitCube()
    {
        if (FoodCubeBase is null) return;
        var cube = SceneObject.Instantiate(FoodCubeBase).GetComponent<CubeCtrl>();
        if (cube is null) return;
        cube.SetMaterial(UserInfo.Instance?.GetCubeSkin(UserInfo.Instance.CurrCubeSkin)?.SkinMaterial);
        AddCube(cube, true);
    }

    public void AddCube(CubeCtrl eatCube, bool isInitAdd)
    {
        ArgumentNullException.ThrowIfNull(eatCube);
        float w = CubeWidth;
        int n = CubeCount();

        if (tx_player_cube is not null)
        {
            var effect = SceneObject.Instantiate(tx_player_cube);
            GameObjectUtil.SetParent(effect, eatCube.Transform);
            effect.Transform.LocalPosition = new Vector3(0f, 0f, -w);
            RunEffects.PlayFirst(effect);
        }

        eatCube._eCubeType = CubeType.Eat;
        eatCube._IsMagnet = false;
        // Carried by the column, not simulated.
        eatCube.SceneObject.Layer = GameLayers.StackCube;
        eatCube.m_FallSpeed = 0f;
        eatCube.IsKinematic(true);
        eatCube.Transform.SetParent(_Cubes!.Transform, true);
        eatCube.Transform.LocalRotation = Quaternion.Identity;
        eatCube.Transform.LocalPosition = Vector3.Zero;

        // The new cube goes on top and the character one cube higher.
        _Skins!.Transform.LocalPosition = _Skins.Transform.Up * (w + w * n);
        eatCube.Transform.LocalPosition = eatCube.Transform.Up * (w * 0.5f + w * n);

        eatCube._IsBottom = false;
        // Every other cube in the lighter twin of the skin, so the column reads as cubes.
        if (CubeSkinMaterial is { } skin)
            eatCube.SetMaterial(StackShade.Above(n > 0 ? _ListEatCubes[n - 1] : null, skin));
        _ListEatCubes.Add(eatCube);

        if (!isInitAdd)
        {
            BridgeUtilt.Vibrator(VibrateTime);
            RunSounds.PlayCollected(Time.TimeSinceStartAsDouble);
            _CharacterCtrl?.ChangeState(RoleState.Jump);
            SceneCtrl.Instance?._GameUICtrl?.OnEatCube(eatCube.Transform.Position);
            StartBounce();
        }

        IsKinematic(false, true);
        _ListEatCubes[0]._IsBottom = true;
        CalculateFieldOfView();
    }

    public void RemoveCuble(CubeCtrl eatCube, bool isHide, int index, CubeLoss loss = CubeLoss.Obstacle)
    {
        if (eatCube is null || eatCube._eCubeType != CubeType.Eat) return;
        float w = CubeWidth;

        RunSounds.PlayLost(loss, GameLogic.Instance.MulCrystal);
        if (loss == CubeLoss.Obstacle && !isHide) ShakeCamera();
        var velocity = Column.VelocityOf(eatCube);
        eatCube.m_FallSpeed = 0f;
        eatCube.SceneObject.Layer = GameLayers.FoodCube;
        eatCube.Transform.SetParent(SceneCtrl.Instance._FoodCubeParent?.Transform, true);
        eatCube.SceneObject.SetActive(!isHide);
        if (index != -1)
        {
            var p = eatCube.Transform.Position;
            eatCube.Transform.Position = new Vector3(p.X, w * index, p.Z);
        }

        eatCube._eCubeType = CubeType.DropOut;
        RememberLoss(eatCube);
        if (eatCube._Rigidbody is { } body) body.Friction = LostFriction;
        eatCube._IsBottom = false;
        // During the sprint lost cubes stay on the step that took them; otherwise a lost cube leaves the
        // column as a free body, moving as the column did.
        if (GameLogic.Instance._GameResult != GameResult.Sprint)
        {
            eatCube.IsKinematic(false);
            if (eatCube._Rigidbody is { IsAlive: true } free) free.Velocity = velocity;
        }

        int lostAt = _ListEatCubes.IndexOf(eatCube);
        _ListEatCubes.Remove(eatCube);
        // A cube taken from the middle would leave two of one shade together.
        if (lostAt > 0 && lostAt < _ListEatCubes.Count) StackShade.Reshade(_ListEatCubes, CubeSkinMaterial);
        StartRoutine(HideLostCube(eatCube));

        GameLogic.Instance.CheckGameOver();
        if (_ListEatCubes.Count > 0) _ListEatCubes[0]._IsBottom = true;
        CalculateFieldOfView();
    }

    private static IEnumerator HideLostCube(CubeCtrl cube)
    {
        yield return new WaitForSeconds(LostCubeLifetime);
        if (cube.IsAlive) cube.SceneObject.SetActive(false);
    }

    public int CubeCount() => _ListEatCubes?.Count ?? 0;

    public Vector3 GetFristCubePos() => CubeCount() > 0 ? _ListEatCubes[0].Transform.Position : Vector3.Zero;

    public void SetCubesMaterial(Material? mat)
    {
        for (int i = 0; i < _ListEatCubes.Count; i++) _ListEatCubes[i].SetMaterial(StackShade.ForIndex(mat, i));
    }

    /// <summary>Lines the frozen stack up into a neat column for the sprint.</summary>
    public void CalculateEndPosion()
    {
        float w = CubeWidth;
        int n = CubeCount();
        for (int i = 0; i < n; i++)
        {
            var t = _ListEatCubes[i].Transform;
            var local = t.LocalPosition;
            // A cube knocked out of the column on the way (beside the track, or tumbled) would never meet a
            // step nor the end marker, and the sprint would never end: it rejoins the column upright.
            if (new Vector2(local.X, local.Z).Length() > w * 0.5f) local = new Vector3(0f, local.Y, 0f);
            t.LocalRotation = Quaternion.Identity;
            t.LocalMoveTo(new Vector3(local.X, w * i + w * 0.5f, local.Z), LineUpSeconds);
        }
        _Skins!.Transform.LocalMoveTo(_Skins.Transform.Up * (w * n), LineUpSeconds);
    }

    /// <summary>Puddle losses, then the stack sinking while it wades.</summary>
    partial void StackLossFrame() => PuddleLosses();

    partial void StackSinkFrame()
    {
        if (_IsInPuddleMove) SinkInPuddle(CubeWidth, Time.DeltaTime);
    }

    private void PuddleLosses()
    {
        float w = CubeWidth;
        if (!_IsInPuddleMove || TravelSince(_PlayerPos) < 2f * w) return;
        _PlayerPos = Transform.Position;
        if (CubeCount() > 0) LoseCubeInPuddle(w);
    }

    private void LoseCubeInPuddle(float w)
    {
        var bottom = _ListEatCubes[0];
        if (tx_player_hit is not null && _PuddleEffect is not null)
        {
            var splash = SceneObject.Instantiate(tx_player_hit);
            GameObjectUtil.SetParent(splash, _PuddleEffect.Transform);
            splash.Transform.Position = bottom.Transform.Position - new Vector3(0f, w * 0.5f, 0f);
            RunEffects.PlayFirst(splash);
        }
        RemoveCuble(bottom, true, 0, CubeLoss.Puddle);
        BridgeUtilt.Vibrator(VibrateTime);
    }

    private void SinkInPuddle(float w, float dt)
    {
        var down = new Vector3(0f, -_YAxleSpeed * dt, 0f);
        for (int i = 0; i < _ListEatCubes.Count; i++)
        {
            var t = _ListEatCubes[i].Transform;
            if (t.LocalPosition.Y > w * i) t.Translate(down, Space.World);
        }
        if (_Skins is not null && _Skins.Transform.LocalPosition.Y > w * _ListEatCubes.Count + SkinsSinkFloor)
            _Skins.Transform.Translate(down, Space.World);
    }

    /// <summary>Distance run along the run's current axis since <paramref name="from"/>.</summary>
    private float TravelSince(Vector3 from)
    {
        var p = Transform.Position;
        return _MoveDirection == MoveDirection.ZAxle ? MathF.Abs(p.Z - from.Z) : MathF.Abs(p.X - from.X);
    }

    partial void CreateStack()
    {
        _ListEatCubes = new List<CubeCtrl>();
        StackColumn.IsolateLayer(PhysicsWorld.Current);
    }

    partial void AddStartingCube() => AddInitCube();

    partial void CountStack(ref int count) => count = CubeCount();

    // Stacked cubes are always kinematic: freezing the stack stops the column from placing them.
    partial void SetStackKinematic(bool isKinematic) => Column.Frozen = isKinematic;

    partial void LineUpStack() => CalculateEndPosion();

    partial void PaintStackCubes(Material? mat) => SetCubesMaterial(mat);

    partial void BottomCubeLocalHeight(ref float? height)
    {
        if (CubeCount() > 0) height = _ListEatCubes[0].Transform.LocalPosition.Y;
    }

    partial void OnCharacterChanged(SceneObject model) => _CharacterCtrl = model.GetComponent<CharacterCtrl>();

    partial void PlayRunResult(bool victory) => _CharacterCtrl?.ChangeState(victory ? RoleState.Dance : RoleState.Die);

    static partial void Vibrate(int duration) => BridgeUtilt.Vibrator(duration);

    /// <summary>Empties the stack and forgets its freezes (part of the runner's reset).</summary>
    partial void ClearStack()
    {
        foreach (var cube in _ListEatCubes)
            if (cube.IsAlive) SceneObject.Destroy(cube.SceneObject);
        _ListEatCubes.Clear();
        Column.Clear();
        _IsKinematic = false;
        _IsInPuddleMove = false;
        _PlayerPosKinematic = Vector3.Zero;
        _PlayerPos = Vector3.Zero;
    }
}
