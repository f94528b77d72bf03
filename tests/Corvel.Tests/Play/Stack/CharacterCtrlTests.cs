/*
 * Checks the character's animation states and the skinned figure they move. In the first class,
 * Figure copies a skin's template and hands back its controller and animator; the tests then
 * request states and step the host to let clips play out. In the second class, Stride bakes the
 * skinned mesh so that the pose can be measured in vertices and compared with the bones. Each test
 * creates its host before any figure and disposes of it at the end.
 */
using Corvel.Play;
using TestSupport;

namespace Corvel.Tests.Play.Stack;

public sealed class CharacterCtrlTests
{
    /// <summary>
    /// Ide is requested before the animator is read, so callers receive a figure with no jump,
    /// dance or death asked for yet.
    /// </summary>
    private static (CharacterCtrl Character, Animator Animator) Figure(int skin = 0)
    {
        var template = SkinCatalog.BuildCharacterSkins()[skin].CharacterCtrl!;
        var character = SceneObject.Instantiate(template).GetComponent<CharacterCtrl>()!;
        character.ChangeState(RoleState.Ide);
        return (character, character._Animator!);
    }

    [Fact]
    public void Every_skin_figure_runs_by_default_with_the_four_states()
    {
        using var host = new TestHost();
        for (int skin = 0; skin < SkinCatalog.BuildCharacterSkins().Length; skin++)
        {
            var (_, animator) = Figure(skin);
            Assert.Equal(CharacterCtrl.RunState, animator.GetCurrentAnimatorStateInfo(0).Name);
            // The names are sorted before comparison, so the order in which the animator lists its
            // states does not matter.
            Assert.Equal(new[] { "Dance", "Die", "Jump", "Run" }, animator.States.Select(s => s.Name).Order());
        }
    }

    [Fact]
    public void A_jump_sets_its_flag_and_clears_it_after_one_play_back_to_running()
    {
        using var host = new TestHost();
        var (character, animator) = Figure();

        character.ChangeState(RoleState.Jump);
        // Flag and state are read without a step in between, so ChangeState has to take effect at
        // once.
        Assert.True(animator.GetBool(CharacterCtrl.IsJump));
        Assert.Equal(CharacterCtrl.JumpState, animator.GetCurrentAnimatorStateInfo(0).Name);

        // The extra 0.1 s carries the animator past the end of the clip. Flag and state must both
        // return without another ChangeState call.
        host.StepSeconds(CharacterClips.JumpLength + 0.1f);
        Assert.False(animator.GetBool(CharacterCtrl.IsJump));
        Assert.Equal(CharacterCtrl.RunState, animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Theory]
    [InlineData(RoleState.Dance, "Dance", "IsBance")]
    [InlineData(RoleState.Die, "Die", "IsDie")]
    public void The_end_of_a_run_plays_its_state_and_keeps_its_flag(RoleState state, string name, string flag)
    {
        using var host = new TestHost();
        var (character, animator) = Figure();
        // Starting from a jump shows that the end state wins over one in progress, and that the
        // jump's return to Run does not replace it during the next 2 seconds.
        character.ChangeState(RoleState.Jump);

        character.ChangeState(state);
        host.StepSeconds(2f);

        Assert.Equal(name, animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(animator.GetBool(flag));
    }

    [Fact]
    public void A_figure_without_an_animator_ignores_state_changes()
    {
        using var host = new TestHost();
        // This object has no animator, so the state change and the steps must get by without one
        // and not throw.
        var character = new SceneObject("Plain").AddComponent<CharacterCtrl>();

        character.ChangeState(RoleState.Dance);
        host.Step(2);

        Assert.Null(character._Animator);
    }
}

public sealed class CharacterPoseTests
{
    /// <summary>
    /// Bakes the current pose into a fresh mesh and returns the front-to-back length of its legs:
    /// leg vertices from Z -0.02 to 0.03 give 0.05. Max and Min throw on an empty list, so the
    /// figure needs vertices below the cut.
    /// </summary>
    private static float Stride(SceneObject figure)
    {
        var skin = figure.Transform.FindDeep(CharacterRig.SkinName)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        var baked = new Mesh("Baked");
        skin.BakeMesh(baked);
        // The legs only: what lies below the hips.
        var legs = baked.Vertices.Where(v => v.Y < 0.03f).Select(v => v.Z).ToList();
        return legs.Max() - legs.Min();
    }

    [Fact]
    public void The_default_run_cycle_swings_the_legs_apart_and_the_bake_follows_the_bones()
    {
        using var host = new TestHost();
        var figure = SceneObject.Instantiate(SkinCatalog.BuildCharacterSkins()[0].CharacterCtrl!);
        // Taken before the first step, as the reference length for the comparison at the end.
        var standing = Stride(figure);
        var model = figure.Transform.Find(CharacterRig.ModelName)!;
        var left = model.FindDeep(CharacterSkeleton.LowerLegL)!;
        var right = model.FindDeep(CharacterSkeleton.LowerLegR)!;
        float widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // Each foot is a point 0.02 below its lower-leg bone, converted to world space and
            // then into the model's space, so movement of the whole figure does not count as a
            // stride.
            var feet = model.InverseTransformPoint(left.TransformPoint(new(0, -0.02f, 0))) - model.InverseTransformPoint(right.TransformPoint(new(0, -0.02f, 0)));
            // Either leg may lead, so the absolute distance counts; the maximum over 30 frames
            // avoids depending on one exact moment of the cycle.
            widest = MathF.Max(widest, MathF.Abs(feet.Z));
        }
        Assert.True(widest > 0.025f, $"the feet were at most {widest} apart");
        // At the start of the cycle one leg is forward and the other back: the skinned mesh is longer front to back.
        model.SceneObject.GetComponent<Animator>()!.Play(CharacterCtrl.RunState);
        Assert.True(Stride(figure) > standing * 1.5f, $"{Stride(figure)} against {standing} standing");
    }

    [Fact]
    public void Every_skin_merges_its_parts_into_one_renderer_with_a_material_per_sub_mesh()
    {
        using var host = new TestHost();
        foreach (var skin in SkinCatalog.BuildCharacterSkins())
        {
            var figure = SceneObject.Instantiate(skin.CharacterCtrl!);
            host.Step();
            var renderer = figure.Transform.FindDeep(CharacterRig.SkinName)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.True(renderer.CanSkin);
            Assert.Equal(renderer.SharedMesh!.SubMeshCount, renderer.SharedMaterials.Length);
            // Bones must belong to this copy. If they pointed into the template, the copy's own
            // skeleton would not move its mesh.
            Assert.All(renderer.Bones, b => Assert.True(b.IsChildOf(figure.Transform)));
            int parts = figure.GetComponent<RoleSkinComponent>()!.Parts.Length;
            Assert.Equal(skin.Id == 0 ? 2 : 3, parts);
        }
    }
}
