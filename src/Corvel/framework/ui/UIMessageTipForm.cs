using System.Collections;
using System.Numerics;
using Corvel.Core;

namespace Corvel.UI;

/// <summary>A short message that pops in and closes itself 1.2 seconds after it was set.</summary>
public sealed class UIMessageTipForm : UIFormBase
{
    public const float ShowSeconds = 1.2f;
    public const string EnterState = "Enter";
    public const string ShowParameter = "IsShowAni";
    private const string IdleState = "Idle";
    private const string ShowState = "Show";
    private const float PopSeconds = 0.18f;

    public Text? lblMessage;

    private Animator? m_Animator;
    private Routine? m_Routine;

    public Animator? Animator => m_Animator;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_Animator = GetComponentInChildren<Animator>();
        if (m_Animator is { States.Count: 0 }) AddStates(m_Animator);
    }

    public void SetUI(string msg)
    {
        if (m_Animator is not null)
        {
            m_Animator.Play(EnterState);
            m_Animator.SetBool(ShowParameter, true);
        }
        GameObjectUtil.SetText(lblMessage, msg);
        // A later message restarts the count, so the tip never closes under the newer text.
        StopRoutine(m_Routine);
        m_Routine = StartRoutine(CloseLater());
    }

    protected override void OnClose()
    {
        base.OnClose();
        StopRoutine(m_Routine);
        m_Routine = null;
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        m_Routine = null;
        Close();
        m_Animator?.SetBool(ShowParameter, false);
    }

    // The pop of the panel: grows from 80 % with a small overshoot, then rests at full size.
    private static void AddStates(Animator animator)
    {
        animator.AddState(new AnimatorState(IdleState, 1f, loop: true));
        animator.AddState(new AnimatorState(EnterState, PopSeconds, loop: false, (t, k) =>
        {
            var scale = 0.8f + 0.2f * k + 0.12f * MathF.Sin(Math.Clamp(k, 0f, 1f) * MathF.PI);
            t.LocalScale = new Vector3(scale, scale, 1f);
        }) { Next = ShowState });
        animator.AddState(new AnimatorState(ShowState, 1f, loop: true, (t, _) => t.LocalScale = Vector3.One));
        animator.AddTransition(new AnimatorTransition(null, IdleState, ShowParameter, false));
    }
}
