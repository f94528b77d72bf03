using System.Numerics;

namespace Corvel.Play;

/// <summary>
/// The cubes' own mesh: a unit cube (−0.5 to 0.5) with bevelled edges and corners darkened by its vertex
/// colours, so that cubes side by side or stacked read as separate cubes, with a dark seam between them,
/// rather than as one block. Shared by every cube of the maps and the stack.
/// </summary>
public static class CubeMesh
{
    /// <summary>Width of a bevel, as a share of the cube's side.</summary>
    public const float Bevel = 0.08f;

    /// <summary>How bright the bevels are against the faces (1 would hide them).</summary>
    public const float SeamShade = 0.55f;

    private static readonly Lazy<Mesh> s_Bevelled = new(Build);

    public static Mesh Bevelled => s_Bevelled.Value;

    private static Mesh Build()
    {
        const float h = 0.5f;
        const float i = h - Bevel;
        var seam = new Color(SeamShade, SeamShade, SeamShade);
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        ReadOnlySpan<float> signs = [1f, -1f];

        // The six faces, inset by the bevel.
        for (int a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            foreach (float s in signs)
            {
                var c = n * (h * s);
                b.AddQuad(c - u * i - v * i, c + u * i - v * i, c + u * i + v * i, c - u * i + v * i, n * s);
            }
        }

        // The twelve edges: a strip from the inset rim of one face to the rim of its neighbour.
        for (int a = 0; a < 3; a++)
        {
            var p = axes[a];
            var q = axes[(a + 1) % 3];
            var along = axes[(a + 2) % 3];
            foreach (float sp in signs)
                foreach (float sq in signs)
                {
                    var onP = p * (h * sp) + q * (i * sq);
                    var onQ = p * (i * sp) + q * (h * sq);
                    var normal = Vector3.Normalize(p * sp + q * sq);
                    b.AddQuad(onP - along * i, onP + along * i, onQ + along * i, onQ - along * i, normal, seam);
                }
        }

        // The eight corners: one triangle closing the three edge strips that meet there.
        foreach (float sx in signs)
            foreach (float sy in signs)
                foreach (float sz in signs)
                {
                    var normal = Vector3.Normalize(new Vector3(sx, sy, sz));
                    int x = b.AddVertex(new Vector3(h * sx, i * sy, i * sz), normal, Vector2.Zero, seam);
                    int y = b.AddVertex(new Vector3(i * sx, h * sy, i * sz), normal, Vector2.Zero, seam);
                    int z = b.AddVertex(new Vector3(i * sx, i * sy, h * sz), normal, Vector2.Zero, seam);
                    b.AddTriangle(x, y, z, normal);
                }

        return b.Build("BevelledCube");
    }
}
