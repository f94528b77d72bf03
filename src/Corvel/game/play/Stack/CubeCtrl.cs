using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// A cube: lying on the map, stacked under the runner or lost. A stacked cube collects the cubes it
/// touches, takes the pickups it enters and probes the track around it with short rays; the bottom cube's
/// downward rays are how the run learns about curves, puddles and the finish line.
/// </summary>
public sealed partial class CubeCtrl : Behaviour
{
    private const float CornerInset = 0.04f;
    private const float SideShortening = 0.01f;
    private const float MagnetReach = 10f;
    private const float MagnetPullSpeed = 4f;
    private const float PuddleReach = 0.4f;

    private const int ProbeMask = (1 << GameLayers.WallCube) | (1 << GameLayers.Bridge) | (1 << GameLayers.Puddle) | (1 << GameLayers.Ground);

    public CubeType _eCubeType = CubeType.Food;
    public Rigidbody? _Rigidbody;
    public float _fCheckRadius;
    public bool _IsBottom;
    public bool _IsMagnet;

    // The component of the object last touched, kept only for the call that follows.
    public CubeCtrl? _CollisionCube;
    public CrystalCtrl? _CrystaCtrl;
    public MagnetCtrl? _MagnetCtrl;
    public SpeedUpCtrl? _SpeedUpCtrl;
    public GroundCtrl? _GroundCtrl;

    // The cube's own collider, and its speed of fall while it closes a gap in the column.
    internal Collider? m_Collider;
    internal float m_FallSpeed;

    // Shared by every cube: probes run on the main thread, one after the other.
    private static readonly List<RaycastHit> s_Hits = new();
    private static readonly List<Collider> s_Nearby = new();

    private static float W => SceneCtrl.Instance._FoodCubeWidth;

    private static PlayerCtrl Player => SceneCtrl.Instance._PlayerCtrl;

    protected override void Awake()
    {
        _Rigidbody = SceneObject.GetComponent<Rigidbody>();
        m_Collider = SceneObject.GetComponent<Collider>();
    }

    public void SetMaterial(Material? mat)
    {
        if (mat is null) return;
        if (SceneObject.GetComponentInChildren<MeshRenderer>() is { } renderer) renderer.Material = mat;
    }

    /// <summary>The material the cube is drawn with.</summary>
    public Material? Material => SceneObject.GetComponentInChildren<MeshRenderer>()?.Material;

    // The drawn model (a child) and its resting scale: squashed for show, while the collider keeps its shape.
    private Transform? m_Model;
    private Vector3 m_ModelScale;
    private bool m_Squashed;

    /// <summary>
    /// Draws the cube squashed by <paramref name="squash"/> of its height (stretched when negative), moved
    /// <paramref name="drop"/> down; only the model changes, not the cube's place or its collider.
    /// </summary>
    public void Squash(float squash, float drop)
    {
        if (squash == 0f && drop == 0f)
        {
            Unsquash();
            return;
        }
        if (FindModel() is not { } model) return;
        model.LocalPosition = new Vector3(0f, -drop, 0f);
        model.LocalScale = m_ModelScale * new Vector3(1f + squash * 0.5f, 1f - squash, 1f + squash * 0.5f);
        m_Squashed = true;
    }

    /// <summary>The model back to its resting shape.</summary>
    public void Unsquash()
    {
        if (!m_Squashed || FindModel() is not { } model) return;
        model.LocalPosition = Vector3.Zero;
        model.LocalScale = m_ModelScale;
        m_Squashed = false;
    }

    private Transform? FindModel()
    {
        if (m_Model is { IsAlive: true }) return m_Model;
        m_Model = SceneObject.GetComponentInChildren<MeshRenderer>()?.Transform;
        m_ModelScale = m_Model?.LocalScale ?? Vector3.One;
        return m_Model;
    }

    public void IsKinematic(bool isKinematic)
    {
        if (_Rigidbody is { IsAlive: true } body) body.IsKinematic = isKinematic;
    }

    protected override void Update()
    {
        if (GameLogic.Instance._GameState != GameState.InTheGame) return;
        if (_eCubeType == CubeType.Eat)
        {
            _fCheckRadius = W * 0.5f;
            CollideWallCude();
            if (_eCubeType == CubeType.Eat) PullNearbyCubes();
        }
        else if (_eCubeType == CubeType.Food && _IsMagnet && Player.CubeCount() > 0)
        {
            Transform.Rotation = Quaternion.Identity;
            var target = Player.GetFristCubePos();
            Transform.Position = MoveTowards(Transform.Position, target, MagnetPullSpeed * Time.DeltaTime);
        }
    }

    private void PullNearbyCubes()
    {
        if (Player._MagnetEffect is not { ActiveSelf: true }) return;
        PhysicsWorld.Current.OverlapSphere(Transform.Position, MagnetReach * _fCheckRadius, s_Nearby,
            1 << GameLayers.FoodCube, QueryTriggerInteraction.Collide);
        foreach (var collider in s_Nearby)
        {
            _CollisionCube = collider.SceneObject.GetComponent<CubeCtrl>();
            if (_CollisionCube is { _eCubeType: CubeType.Food }) _CollisionCube._IsMagnet = true;
        }
        _CollisionCube = null;
        s_Nearby.Clear();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_eCubeType != CubeType.Eat) return;
        var other = collision.SceneObject;
        if (other.Layer == GameLayers.FoodCube)
        {
            _CollisionCube = other.GetComponent<CubeCtrl>();
            if (_CollisionCube is { _eCubeType: CubeType.Food } food)
            {
                Player.IsKinematic(true, true);
                Player.AddCube(food, false);
            }
            _CollisionCube = null;
        }
        _MagnetCtrl = other.GetComponent<MagnetCtrl>();
        _MagnetCtrl?.OnEat();
        _MagnetCtrl = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_eCubeType != CubeType.Eat) return;
        var obj = other.SceneObject;
        switch (obj.Layer)
        {
            case GameLayers.SpeedUp:
                _SpeedUpCtrl = obj.GetComponent<SpeedUpCtrl>();
                _SpeedUpCtrl?.OnEat();
                _SpeedUpCtrl = null;
                break;
            case GameLayers.WallCube:
                // Each wall block takes only the cube at its own height.
                _GroundCtrl = obj.GetComponent<GroundCtrl>();
                if (_GroundCtrl is null && MathF.Abs(obj.Transform.Position.Y - Transform.Position.Y) < W * 0.5f)
                    Player.RemoveCuble(this, false, -1);
                _GroundCtrl = null;
                break;
            case GameLayers.Crystal:
                _CrystaCtrl = obj.GetComponent<CrystalCtrl>();
                _CrystaCtrl?.OnEat(other.ClosestPointOnBounds(Transform.Position));
                _CrystaCtrl = null;
                break;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        return distance <= maxStep || distance == 0f ? to : from + delta / distance * maxStep;
    }
}
