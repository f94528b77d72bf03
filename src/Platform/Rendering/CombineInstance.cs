using System.Numerics;

namespace Platform.Rendering;

/// <summary>One sub-mesh of a mesh to put into a combined mesh, with the matrix that places it there.</summary>
public struct CombineInstance
{
    public Mesh? Mesh;
    public int SubMeshIndex;
    public Matrix4x4 Transform;

    public CombineInstance(Mesh mesh, int subMeshIndex = 0)
    {
        Mesh = mesh;
        SubMeshIndex = subMeshIndex;
        Transform = Matrix4x4.Identity;
    }
}
