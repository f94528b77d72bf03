using System.Numerics;
using static Corvel.Play.CharacterSkeleton;

namespace Corvel.Play;

/// <summary>
/// Builds a character template on the shared skeleton: numbered skinned parts (1 the body, 2 the head, 3
/// and up the skin's accessories) kept inactive under "Parts", merged into the "Skin" renderer by the
/// template's <see cref="RoleSkinComponent"/>, and an animator on the model node with the clips of
/// <see cref="CharacterClips"/>: the run first, so that it plays by default, and the states the
/// character control asks for with their bool parameters.
/// </summary>
public static class CharacterRig
{
    public const string ModelName = "Model";
    public const string SkinName = "Skin";
    public const string PartsName = "Parts";

    /// <summary>
    /// One part of a character: its number, its mesh and the material of each of its sub-meshes, and a plainer
    /// mesh with the same sub-meshes and bones for drawing it small (none: the mesh serves at every size).
    /// </summary>
    public sealed record Part(int No, string Name, Mesh Mesh, IReadOnlyList<string> Bones, Material[] Materials, Mesh? LowDetailMesh = null);

    /// <summary>The template of a character made of <paramref name="parts"/>.</summary>
    public static ObjectTemplate Build(string name, IReadOnlyList<Part> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var template = new ObjectTemplate(name);
        var root = template.Root;
        var model = new SceneObject(ModelName, root.Transform);
        var bones = CharacterSkeleton.Build(model.Transform);
        var skin = new SceneObject(SkinName, model.Transform).AddComponent<SkinnedMeshRenderer>();
        skin.RootBone = bones[Hips];
        var holder = new SceneObject(PartsName, model.Transform);
        holder.SetActive(false);

        var roleSkin = root.AddComponent<RoleSkinComponent>();
        roleSkin.m_RootBone = bones[Hips];
        roleSkin.m_CurrSkinnedMeshRenderer = skin;
        roleSkin.StartParts = [.. parts.Select(p => p.No)];
        var entries = new List<RoleSkinComponent.SkinnedMeshRendererPart>();
        var combine = new List<CombineInstance>();
        var lowCombine = new List<CombineInstance>();
        foreach (var part in parts)
        {
            var renderer = new SceneObject(part.Name, holder.Transform).AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = part.Mesh;
            renderer.LowDetailMesh = part.LowDetailMesh;
            renderer.Bones = [.. part.Bones.Select(b => bones[b])];
            renderer.RootBone = bones[Hips];
            renderer.SharedMaterials = part.Materials;
            entries.Add(new RoleSkinComponent.SkinnedMeshRendererPart { No = part.No, part = renderer });
            for (int k = 0; k < part.Mesh.SubMeshCount; k++) combine.Add(new CombineInstance(part.Mesh, k));
            for (int k = 0; part.LowDetailMesh is { } low && k < low.SubMeshCount; k++) lowCombine.Add(new CombineInstance(low, k));
        }
        roleSkin.Parts = [.. entries];
        // The template's skin already holds the merge, so a fresh copy is drawn from its first frame.
        skin.SharedMesh = MergedSkinMeshes.For(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(combine), name + "_Merged");
        if (parts.All(p => p.LowDetailMesh is not null))
            skin.LowDetailMesh = MergedSkinMeshes.For(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lowCombine), name + "_MergedLow");
        skin.Bones = [.. parts.SelectMany(p => p.Bones).Select(b => bones[b])];
        skin.SharedMaterials = [.. parts.SelectMany(p => p.Materials)];

        var animator = model.AddComponent<Animator>();
        AddStates(animator);
        root.AddComponent<CharacterCtrl>();
        return template;
    }

    /// <summary>
    /// The shapes the parts are made of, with few sides: a figure is small on screen, and every vertex is
    /// skinned each frame. The small ones have plainer twins for the figure's low-detail mesh, drawn while the
    /// figure stands a few dozen pixels high (on the stack in the run), where the two look the same.
    /// </summary>
    public static class Shapes
    {
        public static readonly Mesh Capsule = Primitives.Build(PrimitiveType.Capsule, 6, 4);
        public static readonly Mesh Sphere = Primitives.Build(PrimitiveType.Sphere, 6, 4);
        /// <summary>The sphere the hands and feet are made of: at the ends of the limbs their outline shows, so its plainer twin keeps a second ring.</summary>
        public static readonly Mesh LimbEnd = Primitives.Build(PrimitiveType.Sphere, 6, 4);
        public static readonly Mesh Head = Primitives.Build(PrimitiveType.Sphere, 10, 6);
        public static readonly Mesh Torso = Primitives.Build(PrimitiveType.Capsule, 10, 4);
        public static readonly Mesh Pelvis = Primitives.Build(PrimitiveType.Sphere, 10, 4);
        public static readonly Mesh Cylinder = Primitives.Build(PrimitiveType.Cylinder, 10, 1);
        public static readonly Mesh Cube = Primitives.Cube;

        // Limbs, joints and eyes stand a few pixels wide on the stack: limbs of three sides (widened so that
        // they look as thick on average as the round ones) and joints and eyes of four (octahedra) read as
        // round there, and each figure keeps its pose's outline.
        private static readonly Dictionary<Mesh, Mesh> s_PlainerSmall = new()
        {
            [Capsule] = Widened(Primitives.Build(PrimitiveType.Capsule, 3, 3), 1.2f),
            [Sphere] = Primitives.Build(PrimitiveType.Sphere, 4, 2),
            // A hand or a flat foot as an octahedron shows a point at the end of its limb.
            [LimbEnd] = Primitives.Build(PrimitiveType.Sphere, 4, 3),
            [Cylinder] = Primitives.Build(PrimitiveType.Cylinder, 4, 1),
        };

        private static readonly Dictionary<Mesh, Mesh> s_PlainerLarge = new()
        {
            [Head] = Primitives.Build(PrimitiveType.Sphere, 8, 4),
            [Torso] = Primitives.Build(PrimitiveType.Capsule, 6, 4),
            // Mostly inside the torso and between the legs.
            [Pelvis] = Primitives.Build(PrimitiveType.Sphere, 6, 2),
            [Cylinder] = Primitives.Build(PrimitiveType.Cylinder, 8, 1),
        };

        // A polygon of n sides around a circle of radius r is on average 2nR sin(pi/n)/pi wide (R its corners'
        // radius): for three sides 1.65R, so corners at 1.2 r make it as wide as the circle.
        private static Mesh Widened(Mesh shape, float factor)
        {
            var vertices = shape.Vertices.Select(v => new Vector3(v.X * factor, v.Y, v.Z * factor)).ToArray();
            var widened = new Mesh(shape.Name);
            widened.Set(vertices, [.. shape.Normals], [.. shape.Uvs], [.. shape.Triangles], [.. shape.Colors]);
            return widened;
        }

        /// <summary>
        /// The twin of <paramref name="shape"/> placed at <paramref name="scale"/> in a low-detail mesh: the
        /// limbs, joints, eyes and other small shapes with fewer sides; the head and body a little plainer,
        /// and the larger accessories as they are, since their outline shows even when the figure is small.
        /// </summary>
        public static Mesh Plainer(Mesh shape, Vector3 scale) =>
            (MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) < 0.035f ? s_PlainerSmall : s_PlainerLarge).GetValueOrDefault(shape, shape);
    }

    public static void AddStates(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        // The first state is where the animator starts: nothing asks for "Run", so the runner shows it.
        animator.AddState(new AnimatorState(CharacterCtrl.RunState, CharacterClips.Run, loop: true) { BlendIn = 0.08f });
        animator.AddState(new AnimatorState(CharacterCtrl.JumpState, CharacterClips.Jump, loop: false) { BlendIn = 0.05f });
        animator.AddState(new AnimatorState(CharacterCtrl.DanceState, CharacterClips.Dance, loop: true) { BlendIn = 0.2f });
        animator.AddState(new AnimatorState(CharacterCtrl.DieState, CharacterClips.Die, loop: false) { BlendIn = 0.1f });
        // Once the hop has played through, the control clears its flag and the figure runs again.
        animator.AddTransition(new AnimatorTransition(CharacterCtrl.JumpState, CharacterCtrl.RunState, CharacterCtrl.IsJump, false));
    }

    /// <summary>The body (part 1): torso, pelvis, arms and legs; sub-mesh 0 the clothes, 1 the legs and hands.</summary>
    public static Part Body(Material clothes, Material detail)
    {
        var b = new SkinnedPartBuilder("Body");
        var capsule = Shapes.Capsule;
        var sphere = Shapes.Sphere;
        b.Add(Shapes.Torso, new Vector3(0f, 0.079f, 0f), new Vector3(0.05f, 0.023f, 0.038f), 0, Chest, Spine, 0.062f);
        b.Add(Shapes.Pelvis, new Vector3(0f, 0.05f, 0f), new Vector3(0.044f, 0.026f, 0.034f), 0, Hips);
        // The neck bends with the head where it meets it.
        b.Add(capsule, RestPosition(Head) + new Vector3(0f, -0.002f, 0f), new Vector3(0.018f, 0.007f, 0.018f), 1, Chest, Head, RestPosition(Head).Y - 0.004f);
        foreach (var (upper, lower, side) in new[] { (UpperArmL, LowerArmL, -1f), (UpperArmR, LowerArmR, 1f) })
        {
            var shoulder = RestPosition(upper);
            b.Add(sphere, shoulder + new Vector3(side * -0.002f, -0.002f, 0f), new Vector3(0.017f), 0, upper);
            b.Add(capsule, shoulder + new Vector3(side * 0.002f, -0.011f, 0f), new Vector3(0.014f, 0.009f, 0.014f), 0, upper);
            b.Add(capsule, shoulder + new Vector3(side * 0.002f, -0.034f, 0f), new Vector3(0.012f, 0.008f, 0.012f), 0, lower, upper, shoulder.Y - 0.028f);
            b.Add(Shapes.LimbEnd, shoulder + new Vector3(side * 0.002f, -0.045f, 0f), new Vector3(0.013f), 1, lower);
        }
        foreach (var (upper, lower) in new[] { (UpperLegL, LowerLegL), (UpperLegR, LowerLegR) })
        {
            var hip = RestPosition(upper);
            b.Add(capsule, hip + new Vector3(0f, -0.01f, 0f), new Vector3(0.017f, 0.009f, 0.017f), 1, upper);
            b.Add(capsule, hip + new Vector3(0f, -0.03f, 0f), new Vector3(0.015f, 0.009f, 0.015f), 1, lower, upper, hip.Y - 0.024f);
            b.Add(Shapes.LimbEnd, hip + new Vector3(0f, -0.036f, 0.004f), new Vector3(0.017f, 0.01f, 0.024f), 1, lower);
        }
        return new Part(1, "Part1_Body", b.Build(), b.BoneNames, [clothes, detail], b.BuildLowDetail());
    }

    /// <summary>The head (part 2): sub-mesh 0 the face, 1 the eyes.</summary>
    public static Part HeadPart(Material face, Material eyes)
    {
        var b = new SkinnedPartBuilder("Head");
        var head = RestPosition(Head);
        b.Add(Shapes.Head, head + new Vector3(0f, 0.022f, 0f), new Vector3(0.056f), 0, Head);
        foreach (float side in stackalloc[] { -1f, 1f })
            b.Add(Shapes.Sphere, head + new Vector3(side * 0.012f, 0.026f, 0.025f), new Vector3(0.01f), 1, Head);
        return new Part(2, "Part2_Head", b.Build(), b.BoneNames, [face, eyes], b.BuildLowDetail());
    }

    /// <summary>An accessory on the head (part 3 and up), from shapes given relative to the head joint, one material each.</summary>
    public static Part Accessory(int no, string name, IReadOnlyList<(Mesh Shape, Vector3 Offset, Vector3 Scale, Material Material)> shapes)
    {
        var b = new SkinnedPartBuilder(name);
        var head = RestPosition(Head);
        var materials = new List<Material>();
        foreach (var (shape, offset, scale, material) in shapes)
        {
            int slot = materials.IndexOf(material);
            if (slot < 0) { slot = materials.Count; materials.Add(material); }
            b.Add(shape, head + offset, scale, slot, Head);
        }
        return new Part(no, $"Part{no}_{name}", b.Build(), b.BoneNames, [.. materials], b.BuildLowDetail());
    }
}
