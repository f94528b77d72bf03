using System.Numerics;

namespace Corvel.Screens;

/// <summary>
/// Scales a block laid out for one design size so that it fits inside its parent whole, keeping its aspect:
/// a portrait layout then works on any screen shape, letterboxed where the shapes differ.
/// </summary>
public sealed class ScaleToFit : Behaviour
{
    /// <summary>The size, in canvas units, the block is laid out for.</summary>
    public Vector2 DesignSize = new(720f, 1280f);

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Sets the scale for the parent's current size.</summary>
    public void Fit()
    {
        if (Transform.Parent is not { } parent || DesignSize.X <= 0f || DesignSize.Y <= 0f) return;
        var size = RectTransform.Of(parent.SceneObject).Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float scale = MathF.Min(size.X / DesignSize.X, size.Y / DesignSize.Y);
        if (Transform.LocalScale.X != scale || Transform.LocalScale.Y != scale)
            Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
