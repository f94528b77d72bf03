namespace Platform.Rendering;

/// <summary>The looks of the platform's particle effects.</summary>
public enum ParticleKind
{
    /// <summary>A quick ball of sparks flying out in every direction.</summary>
    Burst,
    /// <summary>Drops thrown up and falling back (a cube lost in a puddle).</summary>
    Splash,
    /// <summary>Many coloured flakes shot upwards, fluttering down.</summary>
    Confetti,
    /// <summary>A soft looping shimmer around the object (power-ups).</summary>
    Glow,
}
