using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Corvel.UI;

/// <summary>A short message that pops in and closes itself 1.2 seconds after it was set.</summary>
public sealed class UIMessageTipForm : UIFormBase
{
    public const float ShowSeconds = 1.2f;
    private const float PopSeconds = 0.15f;

    public Text? lblMessage;
    /// <summary>The panel that pops in; the form's root when not set.</summary>
    public RectTransform? panel;

    private Routine? m_Routine;

    public void SetUI(string msg)
    {
        if (lblMessage is not null) lblMessage.Content = msg;
        // A later message restarts the count, so the tip never closes under the newer text.
        StopRoutine(m_Routine);
        m_Routine = StartRoutine(ShowThenClose());
    }

    protected override void OnClose()
    {
        base.OnClose();
        StopRoutine(m_Routine);
        m_Routine = null;
    }

    private IEnumerator ShowThenClose()
    {
        var target = panel is not null ? panel.Transform : Transform;
        for (float t = 0f; t < PopSeconds; t += Platform.Core.Time.UnscaledDeltaTime)
        {
            var k = t / PopSeconds;
            // Overshoots a little and settles, like a pop.
            var scale = 0.8f + 0.2f * k + 0.12f * MathF.Sin(k * MathF.PI);
            target.LocalScale = new Vector3(scale, scale, 1f);
            yield return null;
        }
        target.LocalScale = Vector3.One;
        yield return new WaitForSeconds(ShowSeconds - PopSeconds);
        m_Routine = null;
        Close();
    }
}
