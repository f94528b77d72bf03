using Corvel.Play;
using TestSupport;

namespace Corvel.Tests.Play.Stack;

public sealed class CharacterCtrlTests
{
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
            Assert.Equal(new[] { "Dance", "Die", "Jump", "Run" }, animator.States.Select(s => s.Name).Order());
        }
    }

    [Fact]
    public void A_jump_sets_its_flag_and_clears_it_after_one_play_back_to_running()
    {
        using var host = new TestHost();
        var (character, animator) = Figure();

        character.ChangeState(RoleState.Jump);
        Assert.True(animator.GetBool(CharacterCtrl.IsJump));
        Assert.Equal(CharacterCtrl.JumpState, animator.GetCurrentAnimatorStateInfo(0).Name);

        host.StepSeconds(CharacterRig.JumpLength + 0.1f);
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
        var character = new SceneObject("Plain").AddComponent<CharacterCtrl>();

        character.ChangeState(RoleState.Dance);
        host.Step(2);

        Assert.Null(character._Animator);
    }
}
