/*
 * Checks how a SkinnedMeshRenderer bakes a pose and how skinned meshes are combined and validated.
 * The tests share Strip, a mesh of six vertices, two bones and two sub-meshes, small enough to
 * work out the expected numbers by hand. Bad mesh data is refused with an ArgumentException when
 * it is set, while a renderer whose bones do not fit its mesh reports it through CanSkin and
 * throws when baked.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Rendering;

public class SkinnedMeshTests
{
    // A strip of two quads along +Y: the bottom two vertices follow bone 0, the top two bone 1, the middle pair both.
    private static Mesh Strip(string name = "Strip")
    {
        var mesh = new Mesh(name);
        var v = new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 2, 0), new(1, 2, 0) };
        mesh.Set(v, [.. v.Select(_ => -Vector3.UnitZ)], new Vector2[6], [0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5]);
        // Each quad takes six of the twelve indices. The first uses vertices 0 to 3 and the second
        // 2 to 5, so the middle pair belongs to both.
        mesh.SetSubMeshes([new SubMesh(0, 6), new SubMesh(6, 6)]);
        // The second bind pose undoes the rest position of bone 1 at (0, 1, 0), so the strip keeps
        // its shape while the bones are at rest.
        mesh.SetSkin([BoneWeight.One(0), BoneWeight.One(0), new(0, 0.5f, 1, 0.5f), new(0, 0.5f, 1, 0.5f), BoneWeight.One(1), BoneWeight.One(1)],
            [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)]);
        return mesh;
    }

    [Fact]
    public void Baking_moves_each_vertex_by_its_weighted_bones()
    {
        using var host = new TestHost();
        var root = new SceneObject("Root").Transform;
        var lower = new SceneObject("Lower", root).Transform;
        var upper = new SceneObject("Upper", lower).Transform;
        upper.LocalPosition = new Vector3(0, 1, 0);
        var renderer = root.SceneObject.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Strip();
        renderer.Bones = [lower, upper];
        renderer.SharedMaterials = [new Material("A"), new Material("B")];

        // Moves the upper bone 3 along Z from rest. Vertex 2 is (0, 1, 0) by bone 0 and (0, 1, 3)
        // by bone 1, so equal weights give (0, 1, 1.5). Vertex 5 follows bone 1 alone and moves
        // the full 3.
        upper.LocalPosition = new Vector3(0, 1, 3);
        var baked = new Mesh("Baked");
        renderer.BakeMesh(baked);
        Assert.Equal(new Vector3(0, 0, 0), baked.Vertices[0]);
        Assert.Equal(new Vector3(0, 1, 1.5f), baked.Vertices[2]);
        Assert.Equal(new Vector3(1, 2, 3), baked.Vertices[5]);
        Assert.Equal(2, baked.SubMeshCount);

        // Baked in the renderer's own space: moving the whole figure moves nothing in the bake.
        root.Position = new Vector3(5, 0, 0);
        renderer.BakeMesh(baked);
        Assert.Equal(new Vector3(1, 2, 3), baked.Vertices[5]);
    }

    [Fact]
    public void Combining_keeps_sub_meshes_apart_and_moves_bone_indices_once_per_mesh()
    {
        var a = Strip("A");
        var b = Strip("B");
        var combined = new Mesh("Combined");
        // Mesh a comes in twice, its second sub-mesh first, to show that its bind poses are still
        // added only once.
        combined.CombineMeshes([new CombineInstance(a, 1), new CombineInstance(a, 0), new CombineInstance(b, 0)], mergeSubMeshes: false, useMatrices: false);
        Assert.Equal(3, combined.SubMeshCount);
        Assert.Equal(4, combined.BindPoses.Length); // a's two, then b's two
        // Each sub-mesh brings just the four vertices its triangles use, not all six of its mesh.
        Assert.Equal(4 + 4 + 4, combined.Vertices.Length);
        // b's bottom vertices followed its bone 0, which is bone 2 of the combination.
        var bFirst = combined.Triangles[combined.GetSubMesh(2).IndexStart];
        Assert.Equal(2, combined.BoneWeights[bFirst].BoneIndex0);
        Assert.Equal(Matrix4x4.CreateTranslation(0, -1, 0), combined.BindPoses[3]);

        var merged = new Mesh("Merged");
        // With the default arguments the two parts become one sub-mesh of 6 + 6 = 12 indices.
        merged.CombineMeshes([new CombineInstance(a, 0), new CombineInstance(b, 1)]);
        Assert.Equal(1, merged.SubMeshCount);
        Assert.Equal(12, merged.Triangles.Length);
    }

    /// <summary>
    /// A row holds a label, an action to run on a new Strip and a piece of the expected message. In
    /// the third row the range ends at 6 + 9 = 15, past the 12 indices; in the last, 2 is the first
    /// index beyond the strip's two sub-meshes.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, string> BadMeshes => new()
    {
        { "weights for too few vertices", m => m.SetSkin([BoneWeight.One(0)], [Matrix4x4.Identity]), "6 vertices but 1 bone weights" },
        { "a bone without a bind pose", m => m.SetSkin([.. Enumerable.Repeat(BoneWeight.One(2), 6)], [Matrix4x4.Identity]), "weights bone 2" },
        { "a sub-mesh past the triangles", m => m.SetSubMeshes([new SubMesh(6, 9)]), "is not whole triangles" },
        { "skinned and rigid together", m => m.CombineMeshes([new CombineInstance(Strip()), new CombineInstance(Primitives.Cube)]), "cannot combine skinned and rigid" },
        { "a sub-mesh that does not exist", m => m.CombineMeshes([new CombineInstance(Strip(), 2)]), "has no sub-mesh 2" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void Mismatched_skin_data_is_refused_with_what_is_wrong(string _, Action<Mesh> act, string message)
    {
        var mesh = Strip();
        var e = Assert.Throws<ArgumentException>(() => act(mesh));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_renderer_whose_bones_do_not_match_its_bind_poses_does_not_skin()
    {
        using var host = new TestHost();
        var renderer = new SceneObject("R").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Strip();
        // One bone against the strip's two bind poses.
        renderer.Bones = [renderer.Transform];
        Assert.False(renderer.CanSkin);
        Assert.Throws<InvalidOperationException>(() => renderer.BakeMesh(new Mesh()));
    }
}
