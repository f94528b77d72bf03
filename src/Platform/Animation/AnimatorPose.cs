/*
 * Gathers the bones that a set of clips key into one table, where clips naming the same bone share
 * a slot. The constructor resolves the bones and reads their rest pose. Apply then samples one or
 * two clips into scratch arrays, blends them slot by slot and writes the result to the transforms.
 * Only clips given at construction can be applied, which Covers tells beforehand.
 */
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// The bones an animator's clips key, found by name under the animator, with their rest pose, and the
/// blend of two clips' poses written into them. Built once per set of states; posing allocates nothing.
/// </summary>
internal sealed class AnimatorPose
{
    private readonly Transform?[] m_Bones;
    private readonly Vector3[] m_RestPositions;
    private readonly Quaternion[] m_RestRotations;
    private readonly Vector3[] m_FromPositions;
    private readonly Quaternion[] m_FromRotations;
    private readonly Vector3[] m_ToPositions;
    private readonly Quaternion[] m_ToRotations;
    private readonly Dictionary<AnimationClip, int[]> m_CurveBones = new(ReferenceEqualityComparer.Instance);

    public AnimatorPose(Transform root, IEnumerable<AnimationClip> clips)
    {
        var names = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            if (m_CurveBones.ContainsKey(clip)) continue;
            // Entry i is the slot of the clip's curve i. If clip A keys hip and arm, and clip B
            // arm and leg, the slots are hip 0, arm 1, leg 2 and the maps [0, 1] and [1, 2].
            var map = new int[clip.Curves.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var bone = clip.Curves[i].Bone;
                if (!index.TryGetValue(bone, out int b))
                {
                    b = names.Count;
                    index[bone] = b;
                    names.Add(bone);
                }
                map[i] = b;
            }
            m_CurveBones[clip] = map;
        }
        int n = names.Count;
        m_Bones = new Transform?[n];
        m_RestPositions = new Vector3[n];
        m_RestRotations = new Quaternion[n];
        m_FromPositions = new Vector3[n];
        m_FromRotations = new Quaternion[n];
        m_ToPositions = new Vector3[n];
        m_ToRotations = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var bone = root.Name == names[i] ? root : root.FindDeep(names[i]);
            m_Bones[i] = bone;
            // An unmatched name keeps its slot, so the indices in the maps stay valid; Write
            // passes over it.
            if (bone is null) continue;
            m_RestPositions[i] = bone.LocalPosition;
            m_RestRotations[i] = bone.LocalRotation;
        }
    }

    public bool Covers(AnimationClip clip) => m_CurveBones.ContainsKey(clip);

    /// <summary>Poses the bones from <paramref name="from"/> at its time towards <paramref name="to"/> at its time, by <paramref name="weight"/> (1: only <paramref name="to"/>).</summary>
    public void Apply(AnimationClip? from, float fromTime, AnimationClip to, float toTime, float weight)
    {
        Sample(to, toTime, m_ToPositions, m_ToRotations);
        if (from is null || weight >= 1f)
        {
            Write(m_ToPositions, m_ToRotations);
            return;
        }
        Sample(from, fromTime, m_FromPositions, m_FromRotations);
        for (int i = 0; i < m_Bones.Length; i++)
        {
            // The blend overwrites the target arrays in place: from 2 to 6 at weight 0.25 gives 3.
            m_ToPositions[i] = Vector3.Lerp(m_FromPositions[i], m_ToPositions[i], weight);
            m_ToRotations[i] = Quaternion.Slerp(m_FromRotations[i], m_ToRotations[i], weight);
        }
        Write(m_ToPositions, m_ToRotations);
    }

    private void Sample(AnimationClip clip, float time, Vector3[] positions, Quaternion[] rotations)
    {
        // Starting from the rest pose sends bones this clip does not key back to rest, instead of
        // leaving them where another clip put them.
        Array.Copy(m_RestPositions, positions, positions.Length);
        Array.Copy(m_RestRotations, rotations, rotations.Length);
        // Throws for a clip that was not in the constructor's set.
        var map = m_CurveBones[clip];
        var curves = clip.Curves;
        for (int i = 0; i < map.Length; i++)
        {
            var curve = curves[i];
            if (curve.HasRotation) rotations[map[i]] = curve.SampleRotation(time);
            if (curve.HasPosition) positions[map[i]] = curve.SamplePosition(time);
        }
    }

    private void Write(Vector3[] positions, Quaternion[] rotations)
    {
        for (int i = 0; i < m_Bones.Length; i++)
        {
            // A bone can be destroyed after the table was built, so its state is checked on each
            // write.
            if (m_Bones[i] is not { } bone || !bone.IsAlive) continue;
            bone.SetLocalPositionAndRotation(positions[i], rotations[i]);
        }
    }
}
