namespace Corvel.Play;

/// <summary>
/// Merges numbered skinned parts (body, head, accessories) into one renderer on the character's skeleton:
/// each part's sub-meshes stay sub-meshes, so its materials line up one by one, and its bones are matched
/// by name among the transforms under the root bone. A part whose bones do not all have a namesake there
/// is left out whole, with a warning, rather than drawn on the wrong bones. The merged mesh is shared by
/// every character wearing the same parts (see <see cref="MergedSkinMeshes"/>): it must not be changed.
/// </summary>
public sealed partial class RoleSkinComponent : Behaviour
{
    public Transform? m_RootBone;
    public SkinnedMeshRenderer? m_CurrSkinnedMeshRenderer;
    public SkinnedMeshRendererPart[] Parts = [];

    /// <summary>The parts merged when the component starts: the body and the head unless the template names others.</summary>
    public int[] StartParts = [1, 2];

    private int m_PartsLen;
    private List<SkinnedMeshRendererPart>? m_CurrPartList;
    private List<CombineInstance>? m_CombneInstances;
    private List<Material>? m_Materials;
    private List<Transform>? m_Bones;
    private List<Transform>? m_BoneTransforms;
    // The same entries from the parts' low-detail meshes, while every part in use has one.
    private readonly List<CombineInstance> m_LowDetailInstances = new();

    protected override void Awake()
    {
        m_CurrPartList = new List<SkinnedMeshRendererPart>();
        m_CombneInstances = new List<CombineInstance>();
        m_Materials = new List<Material>();
        m_Bones = new List<Transform>();
        m_BoneTransforms = new List<Transform>();
        AdoptParts();
    }

    // A copy shares the template's part records: point them at this copy's own renderers.
    private void AdoptParts()
    {
        var own = new SkinnedMeshRendererPart[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var source = Parts[i];
            var renderer = source?.part;
            if (renderer is not null && !renderer.Transform.IsChildOf(Transform))
                renderer = Transform.FindDeep(renderer.Name)?.SceneObject.GetComponent<SkinnedMeshRenderer>() ?? renderer;
            own[i] = new SkinnedMeshRendererPart { No = source?.No ?? 0, part = renderer };
        }
        Parts = own;
    }

    protected override void Start()
    {
        m_PartsLen = Parts.Length;
        m_BoneTransforms!.Clear();
        if (m_RootBone is { } root) Collect(root, m_BoneTransforms);
        // Every copy of this character merges the same parts: the merge is made once and shared, so a new
        // copy (each reset of the runner makes one) draws at once without merging again.
        LoadPart([.. StartParts]);
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Rebuilds the merged mesh from the listed part numbers, in order; numbers without a part are skipped.</summary>
    public void LoadPart(List<int> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (m_CurrPartList is null || m_CombneInstances is null || m_Materials is null || m_Bones is null || m_BoneTransforms is null) return;
        m_CurrPartList.Clear();
        m_CombneInstances.Clear();
        m_Materials.Clear();
        m_Bones.Clear();
        m_LowDetailInstances.Clear();
        bool lowDetail = true;
        foreach (int no in parts)
            if (GetPartByNo(no) is { } part)
                m_CurrPartList.Add(new SkinnedMeshRendererPart { No = no, part = part });

        var matched = new List<Transform>();
        foreach (var entry in m_CurrPartList)
        {
            var part = entry.part!;
            if (part.SharedMesh is not { } mesh) continue;
            matched.Clear();
            string? missing = null;
            foreach (var bone in part.Bones)
            {
                var namesake = bone is null ? null : FindBone(bone.Name);
                if (namesake is null)
                {
                    missing = bone?.Name ?? "(none)";
                    break;
                }
                matched.Add(namesake);
            }
            if (missing is not null)
            {
                ConsoleLog.LogWarning($"The part {entry.No} of '{Name}' was left out: its bone '{missing}' has no namesake under the root bone.");
                continue;
            }
            if (m_Bones.Count + matched.Count > SkinnedMeshRenderer.MaxBones)
            {
                ConsoleLog.LogWarning($"The part {entry.No} of '{Name}' was left out: the merged mesh would have more than {SkinnedMeshRenderer.MaxBones} bones.");
                continue;
            }
            m_Materials.AddRange(part.SharedMaterials);
            for (int k = 0; k < mesh.SubMeshCount; k++) m_CombneInstances.Add(new CombineInstance(mesh, k));
            m_Bones.AddRange(matched);
            if (part.CanDrawLowDetail && lowDetail)
                for (int k = 0; k < mesh.SubMeshCount; k++) m_LowDetailInstances.Add(new CombineInstance(part.LowDetailMesh!, k));
            else
                lowDetail = false;
        }

        if (m_CurrSkinnedMeshRenderer is not { } renderer) return;
        renderer.SharedMesh = MergedSkinMeshes.For(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_CombneInstances), Name + "_Merged");
        renderer.LowDetailMesh = lowDetail && m_LowDetailInstances.Count > 0
            ? MergedSkinMeshes.For(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_LowDetailInstances), Name + "_MergedLow")
            : null;
        renderer.Bones = [.. m_Bones];
        renderer.SharedMaterials = [.. m_Materials];
    }

    private Transform? FindBone(string name)
    {
        foreach (var t in m_BoneTransforms!)
            if (t.IsAlive && t.SceneObject.Name == name) return t;
        return null;
    }

    /// <summary>The renderer of the first of the first <c>m_PartsLen</c> parts numbered <paramref name="no"/>, or null.</summary>
    public SkinnedMeshRenderer? GetPartByNo(int no)
    {
        for (int i = 0; i < m_PartsLen && i < Parts.Length; i++)
            if (Parts[i] is { } entry && entry.No == no) return entry.part;
        return null;
    }

    protected override void OnDestroy()
    {
        m_CurrPartList?.Clear();
        m_CombneInstances?.Clear();
        m_Materials?.Clear();
        m_Bones?.Clear();
        m_BoneTransforms?.Clear();
        m_CurrPartList = null;
        m_CombneInstances = null;
        m_Materials = null;
        m_Bones = null;
        m_BoneTransforms = null;
        m_RootBone = null;
        m_CurrSkinnedMeshRenderer = null;
    }
}
