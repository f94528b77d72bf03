using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>Small builders for physics scenes and a behaviour that records what it is told.</summary>
internal static class PhysicsScene
{
    public const float Edge = 0.2f;

    public static SceneObject Box(string name, Vector3 position, Vector3? size = null, Transform? parent = null,
        int layer = 0, bool trigger = false, bool? kinematic = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Layer = layer;
        if (parent is null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(Edge);
        box.IsTrigger = trigger;
        if (kinematic is { } k)
            obj.AddComponent<Rigidbody>().IsKinematic = k;
        return obj;
    }

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static SceneObject Ground(float size = 40f) => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    /// <summary>A column of dynamic cubes resting on each other from <paramref name="baseY"/> up.</summary>
    public static List<SceneObject> Column(int count, float baseY = 0f, Transform? parent = null)
    {
        var cubes = new List<SceneObject>();
        for (int i = 0; i < count; i++)
            cubes.Add(Box($"Cube{i}", new Vector3(0f, baseY + Edge * i + Edge / 2f, 0f), parent: parent, kinematic: false));
        return cubes;
    }
}

internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Triggers = new();
    public readonly List<string> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other.Name);

    protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision.SceneObject.Name);
}
