
namespace Platform.SpawnPool;

/// <summary>Destroys an instance that a spawn pool culls.</summary>
public delegate void DestroyDelegate(SceneObject instance);
