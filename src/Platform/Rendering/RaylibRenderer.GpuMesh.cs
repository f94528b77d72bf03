using R = Raylib_cs;

namespace Platform.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>The uploaded copy of a mesh, kept on the mesh itself.</summary>
    private sealed class GpuMesh(R.Mesh mesh)
    {
        public R.Mesh Mesh = mesh;
    }
}
