using System.Globalization;
using Corvel.Core;

namespace Corvel.UI;

/// <summary>The loading form of scene changes: the progress of the scene manager (1101) as a text and a bar.</summary>
public sealed class UI_LoadingForm : UIFormBase
{
    public const ushort LoadingSceneUpdate = 1101;

    public Scrollbar? m_Scrollbar;
    public Text? txtTip;
    /// <summary>The tip's text; the template of each language sets its own.</summary>
    public string TipFormat = "正在进入场景, 加载进度 {0}%";

    private bool m_Listening;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        GameEntry.Event.CommonEvent.AddEventListener(LoadingSceneUpdate, OnLoadingProgress);
        m_Listening = true;
    }

    protected override void OnBeforDestroy()
    {
        base.OnBeforDestroy();
        if (m_Listening && GameEntry.Event is { } events)
            events.CommonEvent.RemoveEventListener(LoadingSceneUpdate, OnLoadingProgress);
        m_Listening = false;
    }

    private void OnLoadingProgress(object? userData)
    {
        if (userData is not BaseParams p) return;
        var percent = Math.Min(p.FloatParam1 * 100f, 100f);
        if (p.IntParam1 == 0 && txtTip is not null)
            txtTip.Content = string.Format(CultureInfo.InvariantCulture, TipFormat, (int)Math.Floor(percent));
        if (m_Scrollbar is not null) m_Scrollbar.Size = p.FloatParam1;
    }
}
