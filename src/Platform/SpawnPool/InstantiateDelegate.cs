using System.Numerics;

namespace Platform.SpawnPool;

/// <summary>Creates an instance of a template for a spawn pool; <paramref name="userData"/> is the template pool's (or the spawn call's) user data.</summary>
public delegate SceneObject InstantiateDelegate(ObjectTemplate template, Vector3 position, Quaternion rotation, object? userData);
