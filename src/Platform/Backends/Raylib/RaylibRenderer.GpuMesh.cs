using Platform.Rendering;
using R = Raylib_cs;

namespace Platform.Backends.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>The uploaded copy of a mesh, kept on the mesh itself, with the graphics context it lives in.</summary>
    private sealed class GpuMesh(R.Mesh mesh, int context)
    {
        public R.Mesh Mesh = mesh;
        public readonly int Context = context;
    }
}
