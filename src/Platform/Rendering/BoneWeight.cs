namespace Platform.Rendering;

/// <summary>Up to four bones that move a vertex, by index into the renderer's bones, with weights that add up to 1.</summary>
public readonly record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f,
    int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f)
{
    /// <summary>A vertex that follows one bone rigidly.</summary>
    public static BoneWeight One(int boneIndex) => new(boneIndex, 1f);

    /// <summary>The same weights with every bone index moved up by <paramref name="offset"/>.</summary>
    public BoneWeight Offset(int offset) =>
        new(BoneIndex0 + offset, Weight0, BoneIndex1 + offset, Weight1, BoneIndex2 + offset, Weight2, BoneIndex3 + offset, Weight3);

    public int MaxBoneIndex
    {
        get
        {
            int max = BoneIndex0;
            if (Weight1 > 0f) max = Math.Max(max, BoneIndex1);
            if (Weight2 > 0f) max = Math.Max(max, BoneIndex2);
            if (Weight3 > 0f) max = Math.Max(max, BoneIndex3);
            return max;
        }
    }
}
