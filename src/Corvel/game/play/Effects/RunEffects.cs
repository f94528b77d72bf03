namespace Corvel.Play;

/// <summary>
/// The runner's one-shot effects, as templates: a burst when a cube joins the stack, a splash when a cube
/// is lost in a puddle, and a sparkle when a crystal is taken. Each is one particle system on the root.
/// </summary>
public static class RunEffects
{
    public const string CubeEffectName = "tx_player_cube";
    public const string HitEffectName = "tx_player_hit";
    public const string DiamondsEffectName = "tx_player_diamonds";
    public const string ConfettiEffectName = "tx_confetti";

    public static ObjectTemplate BuildCubeEffect() => Build(CubeEffectName, ParticleKind.Burst, particles =>
    {
        particles.Count = 14;
        particles.Speed = 1.2f;
        particles.Size = 0.035f;
        particles.Lifetime = 0.4f;
        particles.Duration = 0.4f;
    });

    public static ObjectTemplate BuildHitEffect() => Build(HitEffectName, ParticleKind.Splash, particles =>
    {
        particles.Count = 18;
        particles.Size = 0.04f;
    });

    public static ObjectTemplate BuildDiamondsEffect() => Build(DiamondsEffectName, ParticleKind.Burst, particles =>
    {
        particles.Count = 20;
        particles.Speed = 1.6f;
        particles.Size = 0.04f;
        particles.Gravity = 0.5f;
        particles.Colors = [new Color(0.55f, 0.95f, 1f), new Color(0.85f, 0.6f, 1f), Color.White];
    });

    /// <summary>Confetti over the rider at the end of a won run: it flies about as long as the victory view waits.</summary>
    public static ObjectTemplate BuildConfettiEffect() => Build(ConfettiEffectName, ParticleKind.Confetti, particles =>
    {
        particles.Count = 70;
        particles.Speed = 3.4f;
        particles.Size = 0.05f;
        particles.Lifetime = 1.6f;
        particles.Duration = 1.6f;
        particles.Gravity = 2.5f;
    });

    /// <summary>Plays the first particle system in <paramref name="effect"/>'s hierarchy, if any.</summary>
    public static void PlayFirst(SceneObject effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.GetComponentInChildren<ParticleSystem>()?.Play();
    }

    private static ObjectTemplate Build(string name, ParticleKind kind, Action<ParticleSystem> tune)
    {
        var template = new ObjectTemplate(name);
        var particles = template.Root.AddComponent<ParticleSystem>().Configure(kind);
        particles.PlayOnAwake = false;
        tune(particles);
        return template;
    }
}
