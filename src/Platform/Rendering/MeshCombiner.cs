using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Puts sub-meshes of several meshes into one. Each entry brings only the vertices its own triangles use.
/// Kept apart, every entry becomes a sub-mesh of its own in entry order, so the materials of the parts line
/// up with the combined sub-meshes one by one. Skinned meshes bring their bind poses once per distinct
/// mesh, in order of first appearance, and their bone indices move up accordingly: give the combined
/// renderer the bones of those meshes in the same order.
/// </summary>
public static class MeshCombiner
{
    public static void Combine(Mesh target, ReadOnlySpan<CombineInstance> instances, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        int skinned = 0, entries = 0;
        foreach (var c in instances)
        {
            var mesh = c.Mesh ?? throw new ArgumentException($"A combine entry for '{target.Name}' has no mesh.", nameof(instances));
            if ((uint)c.SubMeshIndex >= (uint)mesh.SubMeshCount)
                throw new ArgumentException($"Mesh '{mesh.Name}' has no sub-mesh {c.SubMeshIndex} to combine into '{target.Name}'.", nameof(instances));
            if (mesh.IsSkinned) skinned++;
            entries++;
        }
        if (skinned != 0 && skinned != entries)
            throw new ArgumentException($"'{target.Name}' cannot combine skinned and rigid meshes together.", nameof(instances));

        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        var subMeshes = new List<SubMesh>();
        var bindPoses = new List<Matrix4x4>();
        var boneBase = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        var remap = new Dictionary<int, int>();

        foreach (var c in instances)
        {
            var mesh = c.Mesh!;
            if (mesh.IsSkinned && !boneBase.ContainsKey(mesh))
            {
                boneBase[mesh] = bindPoses.Count;
                bindPoses.AddRange(mesh.BindPoses);
            }
            int offset = mesh.IsSkinned ? boneBase[mesh] : 0;
            var matrix = useMatrices ? c.Transform : Matrix4x4.Identity;
            var range = mesh.GetSubMesh(c.SubMeshIndex);
            int start = triangles.Count;
            remap.Clear();
            for (int i = range.IndexStart; i < range.IndexStart + range.IndexCount; i++)
            {
                int source = mesh.Triangles[i];
                if (!remap.TryGetValue(source, out int index))
                {
                    index = vertices.Count;
                    remap[source] = index;
                    vertices.Add(Vector3.Transform(mesh.Vertices[source], matrix));
                    var n = Vector3.TransformNormal(mesh.Normals[source], matrix);
                    normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
                    uvs.Add(mesh.Uvs[source]);
                    colors.Add(mesh.Colors[source]);
                    if (mesh.IsSkinned) weights.Add(mesh.BoneWeights[source].Offset(offset));
                }
                triangles.Add(index);
            }
            subMeshes.Add(new SubMesh(start, triangles.Count - start));
        }

        target.Set([.. vertices], [.. normals], [.. uvs], [.. triangles], [.. colors]);
        if (!mergeSubMeshes && subMeshes.Count > 0) target.SetSubMeshes(subMeshes.ToArray());
        if (bindPoses.Count > 0) target.SetSkin([.. weights], [.. bindPoses]);
    }
}
