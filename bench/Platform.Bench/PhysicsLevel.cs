using System.Numerics;

namespace Platform.Bench;

/// <summary>A headless engine with a level like the game's: a long track of static tiles and loose cubes.</summary>
internal sealed class PhysicsLevel : IDisposable
{
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "corvel-bench-" + Guid.NewGuid().ToString("N"));

    public PhysicsLevel()
    {
        Directory.CreateDirectory(m_Data);
        Host = new HeadlessHost(m_Data, frameStep: 0.02f);
        World = PhysicsWorld.Current;
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld World { get; }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, int layer, bool? kinematic = null, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        if (parent is null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        obj.AddComponent<BoxCollider>().Size = size;
        if (kinematic is { } k) obj.AddComponent<Rigidbody>().IsKinematic = k;
        return obj;
    }

    /// <summary>2,000 tiles of 0.2 x 0.2 x 0.4 in a 5-wide, 400-long strip, and 100 dynamic cubes lying on them.</summary>
    public void BuildTrack(int groundLayer, int cubeLayer)
    {
        for (int i = 0; i < 2000; i++)
            Box($"Tile{i}", new Vector3((i % 5 - 2) * 0.2f, -0.1f, (i / 5) * 0.4f), new Vector3(0.2f, 0.2f, 0.4f), groundLayer);
        for (int i = 0; i < 100; i++)
            Box($"Food{i}", new Vector3((i % 5 - 2) * 0.2f, 0.1f, 2f + (i / 5) * 1.5f), new Vector3(0.2f), cubeLayer, kinematic: false);
        World.Optimize();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
    }
}
