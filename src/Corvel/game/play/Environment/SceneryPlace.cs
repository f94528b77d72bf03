using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// One spot of a level's scenery: where it stands on the ground, its heading and size, its band, and a
/// number from 0 to 1 that the environment uses to choose what stands there.
/// </summary>
public readonly record struct SceneryPlace(Vector3 Position, float Yaw, float Scale, SceneryBand Band, float Pick);
