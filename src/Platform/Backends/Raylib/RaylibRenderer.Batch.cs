using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Rendering;

namespace Platform.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// The copies of one mesh in one material a camera draws this frame, each with its distance from the
    /// camera, so that solid surfaces can be drawn nearest first: the depth test then turns away most of
    /// what lies behind them before it is shaded, which under a software renderer is most of a pixel's cost.
    /// </summary>
    private sealed class Batch
    {
        public Mesh Mesh = null!;
        public Material Material = null!;

        /// <summary>Drawn with the programs lit at the vertices (the copies are small on screen).</summary>
        public bool VertexLit;
        public readonly List<Matrix4x4> Worlds = new();
        public readonly List<float> Distances = new();

        /// <summary>The distance of the nearest copy's bounds.</summary>
        public float Nearest = float.PositiveInfinity;

        public int Count => Worlds.Count;

        public void Add(Matrix4x4 world, float distance)
        {
            Worlds.Add(world);
            Distances.Add(distance);
            if (distance < Nearest) Nearest = distance;
        }

        /// <summary>Puts the copies in order, nearest first; allocates nothing.</summary>
        public void SortNearestFirst() =>
            CollectionsMarshal.AsSpan(Distances).Sort(CollectionsMarshal.AsSpan(Worlds));

        public void Reset(Mesh mesh, Material material, bool vertexLit, int capacity)
        {
            Mesh = mesh;
            Material = material;
            VertexLit = vertexLit;
            Worlds.Clear();
            Distances.Clear();
            // Batches pass from one mesh to another from frame to frame: each gets room for the largest
            // batch yet, so none grows again until a larger one comes.
            Worlds.EnsureCapacity(capacity);
            Distances.EnsureCapacity(capacity);
            Nearest = float.PositiveInfinity;
        }
    }
}
