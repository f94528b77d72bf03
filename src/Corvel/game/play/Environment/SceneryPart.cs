using System.Numerics;

namespace Corvel.Play;

/// <summary>One drawn piece of a scenery figure: a shared mesh in one of the environment's materials, placed in the figure's own space.</summary>
public sealed record SceneryPart(Mesh Mesh, SceneryMaterial Material, Vector3 Offset, Vector3 Scale);
