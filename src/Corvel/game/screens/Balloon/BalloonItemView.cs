using System.Globalization;
using System.Numerics;
using Corvel.Core;
using Corvel.Play;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>
/// One balloon of the bonus round: bobs while it waits, shrinks when popped and then shows its crystal
/// prize, which is credited to the balance when the shrink has finished.
/// </summary>
public sealed class BalloonItemView : UISubViewBase
{
    public const string IdleState = "Idle";
    public const float PopScale = 0.3f;
    public const float PopSeconds = 0.5f;

    /// <summary>Seconds of one bob up and down.</summary>
    public const float IdleSeconds = 2.4f;

    /// <summary>Height of the bob in canvas units.</summary>
    public const float IdleHeight = 12f;

    /// <summary>The idle bob; it moves its own object, so it sits on a child centred in the balloon's slot.</summary>
    public Animator? m_Animator;

    public Button? btnBalloon;
    public Image? imgBalloon;
    public Image? imgDia;
    public Text? txtDia;
    public int _diaCount;
    public bool isClick;
    public BaseAction? _onClickBalloon;
    public BalloonView? _parentView;

    /// <summary>Where in its bob this balloon starts (0..1), so a row of balloons does not move in step.</summary>
    public float IdlePhase;

    private Tween? m_PopTween;

    protected override void OnAwake()
    {
        // Animator states are code, not data a copy takes over: give the bob to every instance.
        if (m_Animator is not null && m_Animator.States.Count == 0)
        {
            float phase = IdlePhase;
            m_Animator.AddState(new AnimatorState(IdleState, IdleSeconds, loop: true,
                (t, time) => t.LocalPosition = new Vector3(0f, IdleHeight * MathF.Sin(2f * MathF.PI * (time + phase)), t.LocalPosition.Z)));
        }
        btnBalloon?.OnClick.AddListener(OnClickBalloon);
    }

    protected override void BeforeOnDestroy() => btnBalloon?.OnClick.RemoveListener(OnClickBalloon);

    /// <summary>Gets the balloon ready for a deal: whole, bobbing, its prize hidden.</summary>
    public void SetUI(int diaCount, BaseAction onClickBalloon, BalloonView parent)
    {
        // A balloon still shrinking from the last deal pays its own prize before it takes the new one.
        m_PopTween?.Kill(complete: true);
        m_PopTween = null;
        _diaCount = diaCount;
        _onClickBalloon = onClickBalloon;
        _parentView = parent;
        if (imgBalloon is not null)
        {
            imgBalloon.Transform.LocalScale = Vector3.One;
            imgBalloon.SceneObject.SetActive(true);
        }
        imgDia?.SceneObject.SetActive(false);
        if (txtDia is not null) txtDia.Content = diaCount.ToString(CultureInfo.InvariantCulture);
        isClick = false;
        if (m_Animator is not null) m_Animator.Enabled = true;
    }

    /// <summary>Pops the balloon, unless it is popped already or the deal's three pops are used up.</summary>
    public void OnClickBalloon()
    {
        if (isClick || _parentView is null || _parentView.ClickBalloonCount > 2) return;
        isClick = true;
        _onClickBalloon?.Invoke();
        if (m_Animator is not null) m_Animator.Enabled = false;
        if (imgBalloon is null)
        {
            OnPopped();
            return;
        }
        m_PopTween = imgBalloon.Transform.ScaleTo(PopScale, PopSeconds).OnComplete(OnPopped);
    }

    private void OnPopped()
    {
        m_PopTween = null;
        if (UserInfo.Instance is { } user)
        {
            user.CrystalCount += _diaCount;
            // Closing saved before this prize arrived and the next run's reset reloaded the store; without a
            // save of its own the prize would be dropped by the next reload (a failed run's retry).
            if (_parentView is { IsClose: true }) user.Save();
        }
        imgBalloon?.SceneObject.SetActive(false);
        imgDia?.SceneObject.SetActive(true);
        if (txtDia is not null) txtDia.Content = _diaCount.ToString(CultureInfo.InvariantCulture);
    }
}
