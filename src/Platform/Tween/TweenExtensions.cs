using System.Numerics;

namespace Platform.Tween;

/// <summary>Starts tweens on a transform: a local move and a scale, each over a duration of scaled time.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the local position from where it is now to <paramref name="target"/> in <paramref name="duration"/> seconds.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new Tween(transform, transform.LocalPosition, target, duration, static (t, v) => t.LocalPosition = v));
    }

    /// <summary>Scales from the current local scale to <paramref name="target"/> in <paramref name="duration"/> seconds.</summary>
    public static Tween ScaleTo(this Transform transform, Vector3 target, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new Tween(transform, transform.LocalScale, target, duration, static (t, v) => t.LocalScale = v));
    }

    public static Tween ScaleTo(this Transform transform, float target, float duration) =>
        transform.ScaleTo(new Vector3(target), duration);

    private static Tween Start(Tween tween)
    {
        TweenRunner.Of(Engine.Current).Add(tween);
        return tween;
    }
}
