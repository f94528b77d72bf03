namespace Platform.Animation;

/// <summary>Where an animator layer is: its state and the normalized time in it (the whole part counts finished loops).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
