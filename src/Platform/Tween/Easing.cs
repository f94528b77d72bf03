namespace Platform.Tween;

/// <summary>Maps linear progress t in [0, 1] to eased progress; every curve starts at 0 and ends at 1.</summary>
public static class Easing
{
    public const Ease Default = Ease.OutQuad;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
            Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing."),
        };
    }
}
