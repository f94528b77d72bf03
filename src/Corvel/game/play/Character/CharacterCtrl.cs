namespace Corvel.Play;

/// <summary>Drives the character model's animator from the run's events (a collected cube, the end of a run).</summary>
public sealed class CharacterCtrl : Behaviour
{
    public const string RunState = "Run";
    public const string JumpState = "Jump";
    public const string DanceState = "Dance";
    public const string DieState = "Die";
    public const string IsJump = "IsJump";
    public const string IsBance = "IsBance";
    public const string IsDie = "IsDie";

    public Animator? _Animator;
    public Rigidbody? _Rigidbody;

    protected override void Awake()
    {
        _Rigidbody = SceneObject.GetComponent<Rigidbody>();
        FindAnimator();
        ChangeState(RoleState.Ide);
    }

    private Animator? FindAnimator()
    {
        if (_Animator is { IsAlive: true } && _Animator.SceneObject.Transform.IsChildOf(Transform)) return _Animator;
        // Children wake after their parent: look among them whether or not they are active yet.
        _Animator = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        // A copied figure's animator starts without states (they are not template data): give it the rig's.
        if (_Animator is { States.Count: 0 }) CharacterRig.AddStates(_Animator);
        return _Animator;
    }

    public void ChangeState(RoleState roleState)
    {
        if (FindAnimator() is not { } animator) return;
        switch (roleState)
        {
            case RoleState.Ide:
                break;
            case RoleState.Run:
                animator.Play(RunState);
                break;
            case RoleState.Jump:
                animator.SetBool(IsJump, true);
                animator.Play(JumpState);
                break;
            case RoleState.Dance:
                animator.SetBool(IsBance, true);
                animator.Play(DanceState);
                break;
            case RoleState.Die:
                animator.SetBool(IsDie, true);
                animator.Play(DieState);
                break;
        }
    }

    protected override void Update()
    {
        if (FindAnimator() is not { } animator) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(JumpState) && state.NormalizedTime >= 1f) animator.SetBool(IsJump, false);
    }
}
