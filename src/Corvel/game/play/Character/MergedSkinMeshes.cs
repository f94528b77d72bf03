using System.Runtime.CompilerServices;

namespace Corvel.Play;

/// <summary>
/// The merged meshes of character skins, one per list of part sub-meshes: every copy of a character that wears
/// the same parts (each reset of the runner makes a new copy) draws the one mesh instead of merging its own.
/// A merge is made again when one of its part meshes has changed since. The merged meshes are shared: nothing
/// may change them; a different list of parts gets its own merge. Entries go with their part meshes.
/// </summary>
internal static class MergedSkinMeshes
{
    private sealed record Entry(CombineInstance[] Combine, int[] Versions, Mesh Merged);

    // Keyed by the first part mesh, so a skin's merges are forgotten when its parts are.
    private static readonly ConditionalWeakTable<Mesh, List<Entry>> s_ByFirstMesh = new();

    /// <summary>The merge of <paramref name="combine"/> (each entry a sub-mesh of its own, no transforms), made once.</summary>
    public static Mesh For(ReadOnlySpan<CombineInstance> combine, string name)
    {
        if (combine.Length == 0 || combine[0].Mesh is not { } first)
        {
            var empty = new Mesh(name);
            empty.CombineMeshes(combine, mergeSubMeshes: false, useMatrices: false);
            return empty;
        }
        var entries = s_ByFirstMesh.GetOrCreateValue(first);
        lock (entries)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var entry = entries[i];
                if (!SameParts(entry.Combine, combine)) continue;
                if (UpToDate(entry)) return entry.Merged;
                entries.RemoveAt(i);
            }
            var merged = new Mesh(name);
            merged.CombineMeshes(combine, mergeSubMeshes: false, useMatrices: false);
            var versions = new int[combine.Length];
            for (int i = 0; i < combine.Length; i++) versions[i] = combine[i].Mesh!.Version;
            entries.Add(new Entry(combine.ToArray(), versions, merged));
            return merged;
        }
    }

    private static bool SameParts(CombineInstance[] cached, ReadOnlySpan<CombineInstance> asked)
    {
        if (cached.Length != asked.Length) return false;
        for (int i = 0; i < cached.Length; i++)
            if (cached[i].Mesh != asked[i].Mesh || cached[i].SubMeshIndex != asked[i].SubMeshIndex) return false;
        return true;
    }

    private static bool UpToDate(Entry entry)
    {
        for (int i = 0; i < entry.Combine.Length; i++)
            if (entry.Combine[i].Mesh!.Version != entry.Versions[i]) return false;
        return true;
    }
}
