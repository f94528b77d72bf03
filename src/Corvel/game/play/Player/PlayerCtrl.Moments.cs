using System.Numerics;
using Corvel.Core;

namespace Corvel.Play;

// The run's moments, all for show (nothing here moves a collider or changes a result): the stack squashes
// and bounces on a pickup; the rider stands on what is left of the stack and falls when it goes; a lost run
// scatters its last cubes; a won run lights the step where the stack ended and throws confetti.
public sealed partial class PlayerCtrl
{
    /// <summary>How long the stack bounces after a pickup.</summary>
    public const float BounceSeconds = 0.4f;
    /// <summary>The deepest squash, as a share of a cube's height.</summary>
    public const float MaxSquash = 0.15f;
    /// <summary>How far, at most, the top of the stack moves down in a squash: tall stacks squash less per cube.</summary>
    public const float MaxSquashDrop = 0.15f;
    /// <summary>How far back a wall knocks the rider that falls from a lost stack.</summary>
    public const float FallKnockBack = 0.3f;
    /// <summary>Cubes lost this recently fly apart when the run is lost.</summary>
    public const float ScatterWindow = 0.5f;
    private const float RiderGravity = 9.81f;
    private const float KnockBackSpeed = 1.2f;
    private const float ConfettiSpread = 0.35f;
    // The bounce: a damped swing, squashed first, then stretched, then settling.
    private const float BouncePeriod = 0.2f;
    private const float BounceDamping = 0.12f;
    // Where the victory camera looks: this far above the rider's feet.
    private const float RiderFocusHeight = 0.2f;
    private const int GroundMask = (1 << GameLayers.Ground) | (1 << GameLayers.Puddle);

    /// <summary>The confetti thrown over the rider when a run is won.</summary>
    public ObjectTemplate? tx_confetti;

    private float m_BounceTime = float.PositiveInfinity;
    private bool m_StackSquashed;
    private float m_RiderHeight = float.NaN;
    private float m_RiderFallSpeed;
    private float m_KnockBack;
    private bool m_Fallen;
    private readonly List<(CubeCtrl Cube, float LostAt)> m_RecentLosses = new();
    private readonly List<ParticleSystem> m_Confetti = new();
    private Random m_Scatter = new(ScatterSeed);
    private const int ScatterSeed = 7;

    /// <summary>The confetti of the won run, while any of it flies.</summary>
    public bool IsCelebrating
    {
        get
        {
            foreach (var confetti in m_Confetti)
                if (confetti.IsAlive && confetti.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>The step lit at the end of a won run (null before, or when no step took a cube).</summary>
    public StepGlow? LitStep { get; private set; }

    /// <summary>Where the rider's feet are drawn, in the runner's frame (the stack's top, or the ground once it is gone).</summary>
    public float RiderHeight => m_RiderHeight;

    /// <summary>The point the victory camera circles and looks at: the rider, on what is left of the stack.</summary>
    public Vector3 RiderFocus()
    {
        var feet = _CharacterModel is { IsAlive: true } model ? model.Transform.Position
            : _Skins is not null ? _Skins.Transform.Position : Transform.Position;
        return feet + Transform.Up * RiderFocusHeight;
    }

    /// <summary>
    /// How much the stack is squashed <paramref name="t"/> seconds after a pickup (a share of each cube's
    /// height; negative while it stretches): a swing that dies out within <see cref="BounceSeconds"/>, smaller
    /// per cube on a tall stack so its top never drops more than <see cref="MaxSquashDrop"/>.
    /// </summary>
    public static float Squash(float t, int cubes, float cubeWidth)
    {
        if (!(t >= 0f) || t >= BounceSeconds || cubes <= 0) return 0f;
        float amplitude = MathF.Min(MaxSquash, MaxSquashDrop / (cubes * cubeWidth));
        float swing = MathF.Sin(MathF.Tau * t / BouncePeriod) * MathF.Exp(-t / BounceDamping);
        return amplitude * swing * (1f - t / BounceSeconds);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        int n = _ListEatCubes.Count;
        float w = W;
        float squash = 0f;
        if (m_BounceTime < BounceSeconds)
        {
            m_BounceTime += dt;
            squash = Squash(m_BounceTime, n, w);
        }
        SquashStack(squash, w);
        SettleRider(dt, n * w * squash);
    }

    /// <summary>A pickup: the stack starts to bounce.</summary>
    private void StartBounce() => m_BounceTime = 0f;

    private void SquashStack(float squash, float w)
    {
        if (squash == 0f && !m_StackSquashed) return;
        // The column is squashed towards its bottom: each cube moves down by its height's share.
        for (int i = 0; i < _ListEatCubes.Count; i++)
            _ListEatCubes[i].Squash(squash, (w * i + w * 0.5f) * squash);
        m_StackSquashed = squash != 0f;
    }

    /// <summary>
    /// The rider stands on the top of the stack as it is: it rises with the stack at once, and falls under
    /// gravity when cubes go from under it (after a wall, and to the ground when the run is lost).
    /// </summary>
    private void SettleRider(float dt, float squashDrop)
    {
        if (_CharacterModel is not { IsAlive: true } model || _Skins is null) return;
        float target = StackTop() ?? GroundUnderRider();
        if (float.IsNaN(m_RiderHeight) || m_RiderHeight <= target)
        {
            m_RiderHeight = target;
            m_RiderFallSpeed = 0f;
        }
        else
        {
            m_RiderFallSpeed += RiderGravity * dt;
            m_RiderHeight = MathF.Max(target, m_RiderHeight - m_RiderFallSpeed * dt);
        }
        if (m_Fallen) m_KnockBack = MathF.Min(FallKnockBack, m_KnockBack + KnockBackSpeed * dt);
        float skins = _Skins.Transform.LocalPosition.Y;
        var place = new Vector3(0f, m_RiderHeight - skins - squashDrop, -m_KnockBack);
        // Set only when it moves: a set marks the whole skinned figure for new world matrices.
        if (model.Transform.LocalPosition != place) model.Transform.LocalPosition = place;
    }

    /// <summary>The top of the stacked cubes in the runner's frame; null when the stack is empty.</summary>
    private float? StackTop()
    {
        if (_ListEatCubes.Count == 0) return null;
        var top = _ListEatCubes[^1].Transform.Position;
        return Transform.InverseTransformPoint(top).Y + W * 0.5f;
    }

    private float GroundUnderRider()
    {
        var from = _Skins!.Transform.Position + Transform.Up * (W * 0.5f) - Transform.Forward * m_KnockBack;
        if (PhysicsWorld.Current.Raycast(from, -Transform.Up, out var hit, 100f, GroundMask, QueryTriggerInteraction.Ignore))
            return Transform.InverseTransformPoint(hit.Point).Y;
        return 0f;
    }

    /// <summary>A cube left the stack in sight: if the run is lost now, it is among those that fly apart.</summary>
    private void RememberLoss(CubeCtrl cube)
    {
        cube.Unsquash();
        float now = Time.TimeSinceStart;
        m_RecentLosses.RemoveAll(l => now - l.LostAt > ScatterWindow || !l.Cube.IsAlive);
        m_RecentLosses.Add((cube, now));
    }

    /// <summary>The run is lost: the rider falls off backwards and the last lost cubes fly apart.</summary>
    private void FallAndScatter()
    {
        m_Fallen = true;
        float now = Time.TimeSinceStart;
        var back = -Transform.Forward;
        var right = Transform.Right;
        var up = Transform.Up;
        foreach (var (cube, lostAt) in m_RecentLosses)
        {
            if (now - lostAt > ScatterWindow || !cube.IsAlive || !cube.SceneObject.ActiveSelf) continue;
            if (cube._Rigidbody is not { IsAlive: true, IsKinematic: false } body) continue;
            float side = m_Scatter.NextSingle() * 2f - 1f;
            body.Velocity = back * (1f + m_Scatter.NextSingle()) + up * (1.5f + 1.5f * m_Scatter.NextSingle()) + right * (1.5f * side);
            body.AngularVelocity = new Vector3(m_Scatter.NextSingle() - 0.5f, m_Scatter.NextSingle() - 0.5f, m_Scatter.NextSingle() - 0.5f) * 16f;
        }
        m_RecentLosses.Clear();
    }

    /// <summary>The run is won: the step where the stack ended lights up and confetti flies over the rider.</summary>
    private void Celebrate()
    {
        var logic = GameLogic.Instance;
        if (FinishSteps.EndOf(_GameMapLevel, logic.MulCrystal, logic.IsPerfect) is { } end)
            LitStep = end.GetComponent<StepGlow>() ?? end.AddComponent<StepGlow>();
        if (tx_confetti is null) return;
        var focus = RiderFocus();
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var confetti = SceneObject.Instantiate(tx_confetti);
            GameObjectUtil.SetParent(confetti, (_EatCrystal ?? SceneObject).Transform);
            confetti.Transform.Position = focus + Transform.Right * (ConfettiSpread * side);
            if (confetti.GetComponentInChildren<ParticleSystem>() is { } particles)
            {
                particles.Seed = side < 0f ? 11 : 12;
                particles.Play();
                m_Confetti.Add(particles);
            }
        }
    }

    /// <summary>Forgets the moments of the last run (part of the runner's reset).</summary>
    private void ResetMoments()
    {
        m_BounceTime = float.PositiveInfinity;
        m_StackSquashed = false;
        m_RiderHeight = float.NaN;
        m_RiderFallSpeed = 0f;
        m_KnockBack = 0f;
        m_Fallen = false;
        m_RecentLosses.Clear();
        m_Scatter = new Random(ScatterSeed);
        foreach (var confetti in m_Confetti)
            if (confetti.IsAlive) SceneObject.Destroy(confetti.SceneObject);
        m_Confetti.Clear();
        LitStep = null;
        if (_CharacterModel is { IsAlive: true } model) model.Transform.LocalPosition = Vector3.Zero;
    }
}
