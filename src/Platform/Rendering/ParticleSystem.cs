/*
 * Simulates short-lived particles on the CPU: Configure loads a preset, Play starts emission, and
 * Update ages, moves and removes the live particles. One-shot effects emit their whole count
 * inside Play, looping ones a few at a time from Update, both through Emit, which takes directions
 * from OnSphere or Cone. These methods share one particle list and one random generator, so the
 * order of the random draws decides the result for a given seed. While enabled, the component is
 * listed in RenderRegistry.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A small CPU particle effect: <see cref="Play"/> emits <see cref="Count"/> particles at once (or, when
/// looping, <see cref="Count"/> per second for as long as it plays), each flying from the object with its
/// own speed and falling under <see cref="Gravity"/> until its lifetime ends. <see cref="Stop"/> ends the
/// emission and lets the live particles finish. A seeded generator keeps headless runs repeatable.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>
    /// Setting this alone changes only the directions, start points and flutter; Configure also
    /// loads the matching numbers and colours.
    /// </summary>
    public ParticleKind Kind = ParticleKind.Burst;
    /// <summary>
    /// Read only when not looping: how long the effect counts as emitting, not a span over which
    /// Count is spread.
    /// </summary>
    public float Duration = 1f;
    public int Count = 24;
    public bool Loop;
    public bool PlayOnAwake;
    public float Speed = 2.5f;
    public float Size = 0.06f;
    public float Lifetime = 0.6f;
    public float Gravity = 2f;
    public Color[] Colors = { Color.White };
    public int Seed = 1;

    private readonly List<Particle> m_Particles = new();
    private Random? m_Random;
    private float m_PlayTime;
    private float m_EmitDebt;
    private bool m_Emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => m_Emitting || m_Particles.Count > 0;

    public bool IsEmitting => m_Emitting;

    public int ParticleCount => m_Particles.Count;

    public IReadOnlyList<Particle> Particles => m_Particles;

    /// <summary>Sets the look and numbers of one of the platform's effects.</summary>
    public ParticleSystem Configure(ParticleKind kind)
    {
        Kind = kind;
        (Duration, Count, Loop, Speed, Size, Lifetime, Gravity, Colors) = kind switch
        {
            ParticleKind.Burst => (0.6f, 24, false, 2.5f, 0.06f, 0.6f, 2f,
                new[] { new Color(1f, 0.95f, 0.6f), new Color(1f, 0.75f, 0.3f), Color.White }),
            ParticleKind.Splash => (0.5f, 16, false, 1.8f, 0.05f, 0.5f, 6f,
                new[] { new Color(0.55f, 0.8f, 1f), new Color(0.8f, 0.93f, 1f) }),
            ParticleKind.Confetti => (1.5f, 60, false, 3f, 0.07f, 1.5f, 3f,
                new[] { new Color(1f, 0.3f, 0.35f), new Color(0.3f, 0.8f, 0.4f), new Color(0.3f, 0.55f, 1f), new Color(1f, 0.85f, 0.2f), new Color(0.85f, 0.4f, 1f) }),
            ParticleKind.Glow => (1f, 24, true, 0.35f, 0.08f, 1f, -0.2f,
                new[] { new Color(1f, 0.95f, 0.55f, 0.7f), new Color(0.6f, 0.9f, 1f, 0.6f) }),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown particle effect."),
        };
        return this;
    }

    public void Play()
    {
        if (!IsAlive) return;
        // Created once and kept, so a replay continues the random sequence and a Seed changed
        // after the first emission has no effect.
        m_Random ??= new Random(Seed);
        m_Emitting = true;
        m_PlayTime = 0f;
        m_EmitDebt = 0f;
        if (!Loop) Emit(Count);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        m_Emitting = false;
        if (clear) m_Particles.Clear();
    }

    public void Clear() => m_Particles.Clear();

    protected override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => RenderRegistry.Add(RenderRegistry.Current.ParticleSystems, this);

    protected override void OnDisable() => RenderRegistry.Current.ParticleSystems.Remove(this);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_Emitting)
        {
            m_PlayTime += dt;
            if (Loop)
            {
                // Carries fractions of a particle between frames, so the rate holds at any frame
                // time. With Count 24 and dt 1/60 the debt runs 0.4, 0.8, 1.2: the third frame
                // emits one and keeps 0.2.
                m_EmitDebt += Count * dt;
                int n = (int)m_EmitDebt;
                m_EmitDebt -= n;
                Emit(n);
            }
            else if (m_PlayTime >= Duration)
            {
                m_Emitting = false;
            }
        }
        // A negative Gravity, such as Glow's -0.2, makes particles drift upwards.
        var gravity = new Vector3(0f, -Gravity, 0f);
        // Runs backwards so that RemoveAt shifts only entries already handled. Particles emitted
        // above are aged and moved in this same pass.
        for (int i = m_Particles.Count - 1; i >= 0; i--)
        {
            var p = m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_Particles.RemoveAt(i);
                continue;
            }
            p.Velocity += gravity * dt;
            // The factor is 0.97 at dt 0.02; the floor of 0 keeps a frame longer than 2/3 s from
            // reversing the velocity.
            if (Kind == ParticleKind.Confetti) p.Velocity *= MathF.Max(0f, 1f - 1.5f * dt);   // flakes flutter
            p.Position += p.Velocity * dt;
            m_Particles[i] = p;
        }
    }

    private void Emit(int count)
    {
        var random = m_Random ??= new Random(Seed);
        // Read once per emission: particles already flying do not follow the object when it moves.
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var direction = Kind switch
            {
                ParticleKind.Splash or ParticleKind.Confetti => Cone(random, Kind == ParticleKind.Splash ? 0.7f : 0.5f),
                _ => OnSphere(random),
            };
            // Between 60% and 100% of Speed, so Burst's 2.5 gives 1.5 to 2.5.
            float speed = Speed * (0.6f + 0.4f * random.NextSingle());
            var start = Kind == ParticleKind.Glow ? origin + OnSphere(random) * Size * 2f : origin;
            m_Particles.Add(new Particle
            {
                Position = start,
                Velocity = direction * speed,
                Lifetime = Lifetime * (0.7f + 0.3f * random.NextSingle()),
                Size = Size * (0.7f + 0.6f * random.NextSingle()),
                Color = Colors.Length == 0 ? Color.White : Colors[random.Next(Colors.Length)],
            });
        }
    }

    private static Vector3 OnSphere(Random random)
    {
        // Uniform height and uniform angle spread points evenly over a sphere; picking two uniform
        // angles would crowd them at the poles.
        float z = random.NextSingle() * 2f - 1f;
        float a = random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>A direction within a cone about up; <paramref name="spread"/> is the sideways share.</summary>
    private static Vector3 Cone(Random random, float spread)
    {
        float a = random.NextSingle() * MathF.Tau;
        // The square root spreads the sideways offsets evenly over a disc instead of bunching them
        // at its centre. A spread of 0.7 tilts at most about 35 degrees from up.
        float s = spread * MathF.Sqrt(random.NextSingle());
        return Vector3.Normalize(new Vector3(s * MathF.Cos(a), 1f, s * MathF.Sin(a)));
    }
}
