using System.Globalization;
using System.Numerics;
using Corvel.Play;
using Corvel.UI;
using DrawingColor = System.Drawing.Color;

namespace Corvel.Screens;

/// <summary>
/// The multiplier of every sprint step ("×5"), shown on the HUD on the step's riser as the camera sees it,
/// on the side away from the runner (so the stack does not stand in front of it), while the step lies ahead
/// within <see cref="Range"/>. Far steps crowd together on the screen: a label that would overlap the one
/// of the step before it waits until the steps draw apart. A step the runner has reached loses its label,
/// except the one where a won run's stack ended, whose label grows and glows.
/// </summary>
public sealed class StepLabelsView : Behaviour
{
    /// <summary>Steps farther from the camera than this carry no label (too small to read, and cheaper).</summary>
    public const float Range = 24f;
    public const int FontSize = 40;
    public const float HighlightScale = 1.4f;
    /// <summary>How far from the middle of the riser a label sits, to the side away from the runner.</summary>
    public const float SideOffset = 0.24f;

    private static readonly DrawingColor Plain = DrawingColor.White;
    private static readonly DrawingColor Lit = DrawingColor.FromArgb(255, 255, 214, 64);
    private static readonly DrawingColor Outline = DrawingColor.FromArgb(220, 30, 26, 70);

    private readonly List<Text> m_Labels = new();
    private readonly List<(Transform Step, int Multiplier, Vector3 Riser)> m_Steps = new();
    private int m_Highlight = -1;
    private float m_Time;

    /// <summary>The labels, one per step followed, in the order of the steps.</summary>
    public IReadOnlyList<Text> Labels => m_Labels;

    /// <summary>Labels the steps of a new run (lowest multiplier first).</summary>
    public void Follow(IReadOnlyList<GroundCtrl> steps, float cubeWidth)
    {
        ArgumentNullException.ThrowIfNull(steps);
        Clear();
        foreach (var step in steps)
        {
            if (step is null || !step.IsAlive) continue;
            var label = LabelAt(m_Steps.Count);
            label.Content = "×" + step.Multiplier.ToString(CultureInfo.InvariantCulture);
            m_Steps.Add((step.Transform, step.Multiplier, FinishSteps.RiserPoint(step.Transform, cubeWidth)));
        }
    }

    /// <summary>The step of <paramref name="multiplier"/> is where the stack ended: its label stays, larger and golden.</summary>
    public void Highlight(int multiplier)
    {
        m_Highlight = multiplier;
        m_Time = 0f;
    }

    /// <summary>No steps to label (a new run, or a map without steps).</summary>
    public void Clear()
    {
        m_Steps.Clear();
        m_Highlight = -1;
        foreach (var label in m_Labels)
        {
            label.SceneObject.SetActive(false);
            label.Transform.LocalScale = Vector3.One;
            label.Color = Plain;
        }
    }

    protected override void LateUpdate()
    {
        if (m_Steps.Count == 0) return;
        m_Time += Time.DeltaTime;
        var player = SceneCtrl.Instance?._PlayerCtrl;
        var camera = player?._MainCamera;
        if (camera is null || !camera.IsAlive)
        {
            for (int i = 0; i < m_Steps.Count; i++) m_Labels[i].SceneObject.SetActive(false);
            return;
        }
        var eye = camera.Transform.Position;
        var runner = player!.Transform.Position;
        float z = Transform.Position.Z;
        float lastY = float.NaN;
        for (int i = 0; i < m_Steps.Count; i++)
        {
            var (step, multiplier, riser) = m_Steps[i];
            var label = m_Labels[i];
            bool lit = multiplier == m_Highlight;
            bool show = step.IsAlive && (lit || !Reached(runner, riser, step.Forward)) && Vector3.DistanceSquared(eye, riser) <= Range * Range;
            Vector3 screen = default;
            if (show)
            {
                float side = Vector3.Dot(runner - riser, step.Right) > 0f ? -1f : 1f;
                screen = camera.WorldToScreenPoint(riser + step.Right * (SideOffset * side));
                show = screen.Z > 0f && float.IsFinite(screen.X) && float.IsFinite(screen.Y)
                    && (lit || float.IsNaN(lastY) || MathF.Abs(screen.Y - lastY) >= MinimumGap(label));
            }
            if (label.SceneObject.ActiveSelf != show) label.SceneObject.SetActive(show);
            if (!show) continue;
            label.Transform.Position = new Vector3(screen.X, screen.Y, z);
            lastY = screen.Y;
            if (lit)
            {
                float pulse = HighlightScale + 0.1f * MathF.Sin(m_Time * MathF.Tau * StepGlow.PulsesPerSecond);
                label.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
                label.Color = Lit;
            }
        }
    }

    // Labels closer than this on the screen would overlap: most of a label's drawn height.
    private static float MinimumGap(Text label) => RectTransform.Of(label.SceneObject).GetWorldRect().Height * 0.7f;

    // The runner has come to the riser (its stack is on the step, or has run into it).
    private static bool Reached(Vector3 runner, Vector3 riser, Vector3 forward) => Vector3.Dot(runner - riser, forward) > -0.25f;

    private Text LabelAt(int index)
    {
        while (m_Labels.Count <= index)
        {
            var text = UiBuilder.CreateText($"StepLabel{m_Labels.Count}", Transform, "", FontSize, Plain, new Vector2(140f, 56f));
            text.Bold = true;
            text.Wrap = false;
            text.OutlineColor = Outline;
            text.OutlineWidth = 3f;
            text.RaycastTarget = false;
            text.SceneObject.Layer = Layers.UI;
            text.SceneObject.SetActive(false);
            m_Labels.Add(text);
        }
        return m_Labels[index];
    }
}
