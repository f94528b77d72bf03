namespace Corvel.Play;

/// <summary>
/// A thing that stands beside the track, made of parts; <see cref="Stretch"/> lets its height vary from one
/// copy to the next by up to that factor (towers of many heights from one figure).
/// </summary>
public sealed record SceneryFigure(SceneryBand Band, float Weight, SceneryPart[] Parts, float Stretch = 1f);
