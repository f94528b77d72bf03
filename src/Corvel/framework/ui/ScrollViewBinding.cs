using System.Numerics;
using Platform.UI;

namespace Corvel.UI;

/// <summary>
/// Ties a recycling list to the scroll view whose content it fills, so that the list hears every move of that
/// view (a binding an editor would make; made in code so that every copy of a template has its own).
/// </summary>
internal sealed class ScrollViewBinding
{
    private ScrollRect? m_ScrollView;
    private Action<Vector2>? m_Handler;

    /// <summary>Finds, from <paramref name="owner"/> upwards, the scroll view showing <paramref name="content"/> and listens to it; once only.</summary>
    public void Bind(SceneObject owner, RectTransform? content, Action<Vector2> handler)
    {
        if (content is null || m_ScrollView is not null) return;
        for (var t = owner.Transform; t is not null && m_ScrollView is null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollRect>() is { } scroll && scroll.Content == content) m_ScrollView = scroll;
        if (m_ScrollView is null) return;
        m_Handler = handler;
        m_ScrollView.OnValueChanged.AddListener(m_Handler);
    }

    public void Unbind()
    {
        if (m_ScrollView is not null && m_Handler is not null) m_ScrollView.OnValueChanged.RemoveListener(m_Handler);
        m_ScrollView = null;
        m_Handler = null;
    }
}
