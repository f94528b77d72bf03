/*
 * Checks how a role wears a pooled skin and how a skin merges its separate parts into one skinned
 * mesh. The first class drives RoleCtrl: Init or ChangeSkin asks the pool for an instance,
 * OnSkinArrived accepts it or hands it back by comparing load versions, and OnClose returns what
 * is worn. The second class drives RoleSkinComponent directly: a step of the host makes the first
 * merge and LoadPart replaces it. Several tests compare object identity, because reusing the same
 * instance or mesh is the behaviour under test.
 */
using System.Numerics;
using Corvel.Core;
using Corvel.Play;
using Corvel.Tests.Harness;
using Corvel.Tests.Pool;
using Corvel.Tests.Procedure;

namespace Corvel.Tests.Play;

public sealed class RoleCtrlTests
{
    /// <summary>A started framework with the six character templates in the object pools (Sys_Prefab rows 1 to 6).</summary>
    private sealed class Roles : IDisposable
    {
        public Roles()
        {
            // Registered before the harness is created, so the templates are already in place
            // while the framework starts.
            SkinCatalog.RegisterCharacterTemplates(SkinCatalog.BuildCharacterSkins());
            Start = new GameHarness();
            // Start-up takes a varying number of frames, so it is stepped until the procedure
            // reaches the game level. Roles opened earlier could not count on the pools.
            Assert.True(Start.StepUntil(() => GameEntry.Procedure.CurrProcedureState == ProcedureState.GameLevel));
        }

        public GameHarness Start { get; }

        /// <summary>
        /// Init only asks for the skin, and the step after it gives the request a frame to finish,
        /// so callers can read CurrSkin at once. For an id without a template the role comes back
        /// with CurrSkin null.
        /// </summary>
        public RoleCtrl Open(int skinId)
        {
            var role = new SceneObject("Role").AddComponent<RoleCtrl>();
            role.Init(skinId);
            Start.Step();
            return role;
        }

        public void Dispose() => Start.Dispose();
    }

    [Fact]
    public void A_role_opens_in_its_skin_and_changing_to_another_gives_the_old_one_back_first()
    {
        using var roles = new Roles();
        var role = roles.Open(1);
        var first = role.CurrSkin!.SceneObject;
        Assert.Same(role.Transform, first.Transform.Parent);
        Assert.NotNull(role.CurrRoleSkinComponent);

        // Asking for the skin already worn must keep the instance and not swap it for another
        // copy.
        role.ChangeSkin(1);
        Assert.Same(first, role.CurrSkin!.SceneObject);

        role.ChangeSkin(2);
        var second = role.CurrSkin!.SceneObject;
        Assert.NotSame(first, second);
        // The old skin must be both hidden and back in the pool: a hidden instance still marked as
        // handed out could not be reused.
        Assert.False(first.ActiveSelf);
        Assert.False(GameEntry.Pool.GameObjectPool.IsHandedOut(first));

        // The first skin went back to the pool, so wearing it again takes that very instance.
        role.ChangeSkin(1);
        Assert.Same(first, role.CurrSkin!.SceneObject);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void Closing_gives_the_skin_back_and_a_skin_arriving_late_goes_back_to_the_pool()
    {
        using var roles = new Roles();
        var role = roles.Open(3);
        var worn = role.CurrSkin!.SceneObject;

        // A skin from an earlier request arrives after the role asked for another one.
        SceneObject? late = null;
        // The callback has to run before GameObjectSpawn returns, since the next line already uses
        // the instance.
        GameEntry.Pool.GameObjectSpawn(4, (i, _) => late = i);
        // One less than the current LoadVersion marks the answer to a superseded request. The role
        // must return that instance to the pool and keep wearing its skin, or the instance would
        // stay handed out with no owner.
        role.OnSkinArrived(late!, role.LoadVersion - 1);
        Assert.False(GameEntry.Pool.GameObjectPool.IsHandedOut(late!));
        Assert.Same(worn, role.CurrSkin!.SceneObject);

        role.OnClose();
        Assert.Null(role.CurrSkin);
        Assert.False(worn.ActiveSelf);
        GameEntry.Pool.GameObjectSpawn(4, (i, _) => late = i);
        // This time the version is the current one, so the version check alone would accept the
        // skin. It has to be turned away because the role is closed.
        role.OnSkinArrived(late!, role.LoadVersion);
        Assert.Null(role.CurrSkin);
        Assert.False(GameEntry.Pool.GameObjectPool.IsHandedOut(late!));
    }

    [Fact]
    public void A_skin_id_without_a_template_leaves_the_role_bare()
    {
        using var roles = new Roles();
        var role = roles.Open(77);
        Assert.Null(role.CurrSkin);
        // There is no renderer to take the material, so the test passes as long as this call does
        // not throw.
        role.LoadSkinMaterial("Assets/Download/Role/RoleSources/Gold.mat");
    }

    [Fact]
    public void A_skin_without_a_part_combiner_takes_role_materials_on_its_renderer()
    {
        using var pool = new PooledTemplates();
        var gold = new Material("Gold", new Color(1f, 0.8f, 0.2f));
        // The key is the asset path without its "Assets/Download/" prefix and its extension:
        // "Assets/Download/Role/RoleSources/Gold.mat" is looked up as "Role/RoleSources/Gold".
        BuiltInResources.Register("Role/RoleSources/Gold", gold);
        BuiltInResources.Register("Role/RoleSources/NotAMaterial", new object());
        try
        {
            // Added to the template before the role spawns its copy, so the copy has a renderer
            // but no RoleSkinComponent. That leads LoadSkinMaterial to the renderer itself.
            new SceneObject("Look", pool.BallTemplate.Root.Transform).AddComponent<SkinnedMeshRenderer>().SharedMaterial = new Material("Plain");
            var role = new SceneObject("Role").AddComponent<RoleCtrl>();
            role.Init(PooledTemplates.Ball);
            pool.Start.Step();
            var renderer = role.CurrSkinnedMeshRenderer!;
            role.LoadSkinMaterial("Assets/Download/Role/RoleSources/Gold.mat");
            Assert.Same(gold, renderer.SharedMaterial);
            // A resource of another type clears the material; the gold one set before must not
            // linger.
            role.LoadSkinMaterial("Assets/Download/Role/RoleSources/NotAMaterial.asset");
            Assert.Null(renderer.SharedMaterial);
        }
        finally
        {
            // The registrations are static and would outlive this test, so they are removed even
            // when an assertion fails.
            BuiltInResources.Unregister("Role/RoleSources/Gold");
            BuiltInResources.Unregister("Role/RoleSources/NotAMaterial");
        }
    }
}

public sealed class RoleSkinComponentTests
{
    /// <summary>
    /// Instantiates the second character skin and returns it with its merged renderer. The first
    /// merge happens during the step, so beforeStart is the place to change the part list that
    /// merge sees, and the renderer is read only afterwards.
    /// </summary>
    private static (SceneObject Figure, RoleSkinComponent Skin, SkinnedMeshRenderer Merged) Chef(TestSupport.TestHost host, Action<RoleSkinComponent>? beforeStart = null)
    {
        var figure = SceneObject.Instantiate(SkinCatalog.BuildCharacterSkins()[1].CharacterCtrl!);
        var skin = figure.GetComponent<RoleSkinComponent>()!;
        beforeStart?.Invoke(skin);
        host.Step();
        return (figure, skin, skin.m_CurrSkinnedMeshRenderer!);
    }

    [Fact]
    public void Parts_merge_in_the_order_asked_with_their_materials_lined_up_and_unknown_numbers_skipped()
    {
        using var host = new TestSupport.TestHost();
        var (figure, skin, merged) = Chef(host);
        Assert.Equal(5, merged.SharedMesh!.SubMeshCount); // body 2, head 2, hat 1

        // Number 9 matches no part and is skipped, which leaves the head's 2 sub-meshes followed
        // by the body's 2, 4 in all. Asking for the head first shows that the request sets the
        // order, not the part numbers.
        skin.LoadPart([2, 9, 1]);
        var head = skin.GetPartByNo(2)!;
        var body = skin.GetPartByNo(1)!;
        Assert.Null(skin.GetPartByNo(9));
        Assert.Equal([.. head.SharedMaterials, .. body.SharedMaterials], merged.SharedMaterials);
        Assert.Equal(4, merged.SharedMesh.SubMeshCount);
        // The parts' bone lists are joined without removing duplicates, so a bone used by both
        // parts is counted twice.
        Assert.Equal(head.Bones.Length + body.Bones.Length, merged.Bones.Length);
        // The bones must come from this figure's own skeleton; bones of the template would leave
        // the copy unmoved by its own animation.
        Assert.All(merged.Bones, b => Assert.True(b.IsChildOf(figure.Transform)));
        Assert.True(merged.CanSkin);
        // The head's sub-mesh 0 is the first sub-mesh, and it follows the copy's own head bone.
        Assert.Equal(head.SharedMesh!.GetSubMesh(0).IndexCount, merged.SharedMesh.GetSubMesh(0).IndexCount);
        Assert.Equal(CharacterSkeleton.Head, merged.Bones[0].SceneObject.Name);
    }

    [Fact]
    public void Copies_wearing_the_same_parts_draw_one_merge_that_another_part_list_leaves_alone()
    {
        using var host = new TestSupport.TestHost();
        var template = SkinCatalog.BuildCharacterSkins()[1].CharacterCtrl!;
        static SkinnedMeshRenderer Merged(SceneObject figure) => figure.GetComponent<RoleSkinComponent>()!.m_CurrSkinnedMeshRenderer!;
        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        host.Step();
        var shared = Merged(first).SharedMesh!;
        Assert.Same(shared, Merged(second).SharedMesh);
        // A reset of the runner: its copy goes and a new one comes, wearing the same merge without merging again.
        SceneObject.DestroyImmediate(first);
        var third = SceneObject.Instantiate(template);
        host.Step();
        Assert.Same(shared, Merged(third).SharedMesh);

        // Version and vertex count are noted so that a change made in place would show, which
        // comparing references alone would miss.
        int version = shared.Version, vertices = shared.Vertices.Length;
        var skin = second.GetComponent<RoleSkinComponent>()!;
        skin.LoadPart([1]);
        Assert.NotSame(shared, Merged(second).SharedMesh);
        Assert.Equal(2, Merged(second).SharedMesh!.SubMeshCount);
        // The shared merge is not changed under the other copies.
        Assert.Equal((version, vertices, 5), (shared.Version, shared.Vertices.Length, shared.SubMeshCount));
        Assert.Same(shared, Merged(third).SharedMesh);
        // Going back to the earlier part list must find the existing merge again and not build an
        // equal one.
        skin.LoadPart([1, 2, 3]);
        Assert.Same(shared, Merged(second).SharedMesh);

        // A part mesh that changed since is merged again.
        var body = skin.GetPartByNo(1)!.SharedMesh!;
        // Setting the same two sub-meshes again leaves the shape as it was but counts as a change
        // to the mesh. Reuse therefore has to depend on the mesh's change state, not only on which
        // parts were asked for.
        body.SetSubMeshes([body.GetSubMesh(0), body.GetSubMesh(1)]);
        skin.LoadPart([1, 2, 3]);
        Assert.NotSame(shared, Merged(second).SharedMesh);
        Assert.Equal(5, Merged(second).SharedMesh!.SubMeshCount);
    }

    [Fact]
    public void Every_character_has_a_plainer_twin_on_the_same_bones_and_sub_meshes_while_all_its_parts_have_one()
    {
        using var host = new TestSupport.TestHost();
        foreach (var character in SkinCatalog.BuildCharacterSkins())
        {
            var figure = SceneObject.Instantiate(character.CharacterCtrl!);
            host.Step();
            var skin = figure.GetComponent<RoleSkinComponent>()!;
            var merged = skin.m_CurrSkinnedMeshRenderer!;
            // The second list drops any further parts and reverses the first two, so the twin is
            // also checked for a merge other than the starting one.
            foreach (var parts in new List<int>[] { [.. skin.StartParts], [2, 1] })
            {
                skin.LoadPart(parts);
                string what = $"{figure.Name} with parts {string.Join(",", parts)}";
                Assert.True(merged.CanDrawLowDetail, what);
                var (full, low) = (merged.SharedMesh!, merged.LowDetailMesh!);
                // Both lengths count indices, three to a triangle, so the ratio holds for
                // triangles too: against 1000 full triangles the twin must have fewer than 800.
                Assert.True(low.Triangles.Length < full.Triangles.Length * 0.8, $"{what}: {low.Triangles.Length / 3} triangles against {full.Triangles.Length / 3}");
                // Equal bind poses let one bone list drive both meshes.
                Assert.Equal(full.BindPoses, low.BindPoses);
                // The same shapes in the same places: the rest bounds agree to a fraction of a limb's width.
                var (fullMin, fullMax) = full.LocalBounds();
                var (lowMin, lowMax) = low.LocalBounds();
                Assert.True(Vector3.Distance(fullMin, lowMin) < 0.004f && Vector3.Distance(fullMax, lowMax) < 0.004f, $"{what}: bounds {lowMin}..{lowMax} against {fullMin}..{fullMax}");
            }
        }

        // A part without a plainer twin leaves the merge without one: the full mesh serves at every size.
        var chef = SceneObject.Instantiate(SkinCatalog.BuildCharacterSkins()[1].CharacterCtrl!);
        host.Step();
        var chefSkin = chef.GetComponent<RoleSkinComponent>()!;
        // The step above has already merged the starting parts with the hat's twin present.
        // Loading the list again must notice that the twin is gone, and leaving the hat out must
        // bring a low-detail mesh back.
        chefSkin.GetPartByNo(3)!.LowDetailMesh = null;
        chefSkin.LoadPart([1, 2, 3]);
        Assert.Null(chefSkin.m_CurrSkinnedMeshRenderer!.LowDetailMesh);
        chefSkin.LoadPart([1, 2]);
        Assert.NotNull(chefSkin.m_CurrSkinnedMeshRenderer!.LowDetailMesh);
    }

    [Fact]
    public void A_part_with_a_bone_missing_from_the_skeleton_is_left_out_whole_with_a_warning()
    {
        using var host = new TestSupport.TestHost();
        var warnings = new List<string>();
        void Capture(string m, string _, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        ConsoleLog.MessageLogged += Capture;
        try
        {
            var (_, skin, merged) = Chef(host, s =>
            {
                // Created outside the figure, so no bone of that name can be found in its
                // skeleton.
                var tail = new SceneObject("Tail").Transform;
                var part = new SceneObject("Part4_Tail", s.Transform).AddComponent<SkinnedMeshRenderer>();
                part.SharedMesh = s.Parts[1].part!.SharedMesh;
                part.Bones = [tail];
                part.SharedMaterials = [new Material("Fur")];
                s.Parts = [.. s.Parts, new RoleSkinComponent.SkinnedMeshRendererPart { No = 4, part = part }];
            });
            // The faulty part stands between two good ones: body and head must still merge to 2 +
            // 2 sub-meshes, with neither geometry nor material of part 4 among them.
            skin.LoadPart([1, 4, 2]);
            Assert.Contains(warnings, w => w.Contains("part 4", StringComparison.Ordinal) && w.Contains("'Tail'", StringComparison.Ordinal));
            Assert.DoesNotContain(merged.SharedMaterials, m => m.Name == "Fur");
            Assert.Equal(4, merged.SharedMesh!.SubMeshCount);
            Assert.True(merged.CanSkin);
        }
        finally
        {
            ConsoleLog.MessageLogged -= Capture;
        }
    }
}
