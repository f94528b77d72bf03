using System.Numerics;
using Corvel.UI;

namespace Corvel.Screens;

/// <summary>The "+1" shown where a cube was collected: it rises and fades out, then stays hidden until the HUD clears the markers.</summary>
public sealed class CollectMarkerView : UISubViewBase
{
    public float Duration = 0.7f;
    /// <summary>Canvas units the marker rises over its life.</summary>
    public float Rise = 90f;

    private float m_Age;
    private Vector2 m_Start;
    private Graphic[] m_Graphics = [];
    private System.Drawing.Color[] m_Colors = [];

    protected override void OnStart()
    {
        m_Start = RectTransform.Of(SceneObject).AnchoredPosition;
        m_Graphics = GetComponentsInChildren<Graphic>();
        m_Colors = [.. m_Graphics.Select(g => g.Color)];
    }

    protected override void Update()
    {
        m_Age += Time.DeltaTime;
        float t = Math.Clamp(m_Age / Duration, 0f, 1f);
        RectTransform.Of(SceneObject).AnchoredPosition = m_Start + new Vector2(0f, Rise * (1f - (1f - t) * (1f - t)));
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        for (int i = 0; i < m_Graphics.Length; i++)
        {
            var c = m_Colors[i];
            m_Graphics[i].Color = System.Drawing.Color.FromArgb((int)(c.A * alpha), c.R, c.G, c.B);
        }
        if (t >= 1f) SceneObject.SetActive(false);
    }
}
