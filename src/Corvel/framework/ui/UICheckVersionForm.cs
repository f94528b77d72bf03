/*
 * Start-up events drive this screen: OnInit subscribes one handler per event on the common event
 * channel, and the handlers write the texts, size the bar and switch controls on and off. Table
 * failures take another path, since Update polls for them until the first is shown. The end event
 * destroys the form's own object, and the base class then calls OnBeforDestroy, which removes the
 * same handlers. The control fields are filled by the template and may be null, so they are
 * reached through null-tolerant helpers or checks.
 */
using System.Globalization;
using Corvel.Core;

namespace Corvel.UI;

/// <summary>
/// The screen of start-up: the progress of the update download (1201-1203) and of the preload (1204-1206),
/// and the data tables' error if one occurs. It goes when start-up ends (1207).
/// </summary>
public sealed class UICheckVersionForm : UIFormBase
{
    public const ushort DownloadBegin = 1201;
    public const ushort DownloadProgress = 1202;
    public const ushort DownloadComplete = 1203;
    public const ushort PreloadBegin = 1204;
    public const ushort PreloadProgress = 1205;
    public const ushort PreloadComplete = 1206;
    public const ushort CheckVersionEnd = 1207;
    /// <summary>
    /// 1024 * 1024; being a float, it also keeps the fraction when a byte count is divided by it:
    /// 1572864 bytes give 1.50M.
    /// </summary>
    private const float BytesPerMegabyte = 1048576f;

    public Text? txtTip;
    public Text? txtSize;
    public Text? txtVersion;
    public Scrollbar? scrollbar;
    /// <summary>Shown when a data table could not be loaded.</summary>
    public Text? txtError;
    /// <summary>The panel behind <see cref="txtError"/>, shown with it.</summary>
    public SceneObject? errorPanel;

    // The texts of the form; the template of each language sets its own.
    public string LatestVersionFormat = "最新版本 {0}";
    public string DownloadTipFormat = "正在下载{0}/{1}";
    public string DownloadSizeFormat = "{0:f2}M/{1:f2}M";
    public string ResourceVersionFormat = "资源版本号 {0}";
    public string PreloadTipFormat = "正在加载资源{0:f0}%";
    public string TableErrorFormat = "数据表加载失败: {0}";

    /// <summary>
    /// True between adding and removing the handlers, so a form destroyed before it was initialised
    /// removes nothing.
    /// </summary>
    private bool m_Listening;
    /// <summary>
    /// Latches the first error display; failures reported after it are not added to the text.
    /// </summary>
    private bool m_ErrorShown;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        var events = GameEntry.Event.CommonEvent;
        events.AddEventListener(DownloadBegin, OnDownloadBegin);
        events.AddEventListener(DownloadProgress, OnDownloadProgress);
        events.AddEventListener(DownloadComplete, OnDownloadComplete);
        events.AddEventListener(PreloadBegin, OnPreloadBegin);
        events.AddEventListener(PreloadProgress, OnPreloadProgress);
        events.AddEventListener(PreloadComplete, OnPreloadComplete);
        events.AddEventListener(CheckVersionEnd, OnCheckVersionEnd);
        m_Listening = true;
        // Hidden until a download or preload begins; the handlers of those events show what their
        // phase needs.
        SetShown(txtTip, false);
        SetShown(txtSize, false);
        SetShown(scrollbar, false);
        errorPanel?.SetActive(false);
        // In the scene from the start, the form starts in the frame the preload began: it catches up with it.
        if (GameEntry.Procedure?.CurrProcedureState == ProcedureState.Preload) OnPreloadBegin(null);
    }

    protected override void Update()
    {
        base.Update();
        // The tables report failures from their workers; the form polls them rather than being called there.
        if (m_ErrorShown || txtError is null || GameEntry.DataTable is not { } tables || tables.Failures.Count == 0) return;
        m_ErrorShown = true;
        // Takes every failure known at this moment, one per line.
        txtError.Content = Format(TableErrorFormat, string.Join("\n", tables.Failures));
        errorPanel?.SetActive(true);
    }

    protected override void OnBeforDestroy()
    {
        base.OnBeforDestroy();
        // The event manager may already be gone when the form is destroyed, and then there is
        // nothing to unsubscribe from.
        if (!m_Listening || GameEntry.Event is not { } eventManager) return;
        m_Listening = false;
        var events = eventManager.CommonEvent;
        events.RemoveEventListener(DownloadBegin, OnDownloadBegin);
        events.RemoveEventListener(DownloadProgress, OnDownloadProgress);
        events.RemoveEventListener(DownloadComplete, OnDownloadComplete);
        events.RemoveEventListener(PreloadBegin, OnPreloadBegin);
        events.RemoveEventListener(PreloadProgress, OnPreloadProgress);
        events.RemoveEventListener(PreloadComplete, OnPreloadComplete);
        events.RemoveEventListener(CheckVersionEnd, OnCheckVersionEnd);
    }

    private void OnDownloadBegin(object? userData)
    {
        SetShown(txtTip, true);
        SetShown(txtSize, true);
        SetShown(scrollbar, true);
        SetText(txtVersion, Format(LatestVersionFormat, CdnVersion));
    }

    /// <summary>
    /// IntParam1 of IntParam2 files are done, and the two ULong values are bytes. The bar follows
    /// files, not bytes: 3 of 12 files give a size of 0.25 whatever their sizes.
    /// </summary>
    private void OnDownloadProgress(object? userData)
    {
        if (userData is not BaseParams p) return;
        SetText(txtTip, Format(DownloadTipFormat, p.IntParam1, p.IntParam2));
        SetText(txtSize, Format(DownloadSizeFormat, p.ULongParam1 / BytesPerMegabyte, p.ULongParam2 / BytesPerMegabyte));
        // No files at all would give 0/0.
        if (scrollbar is not null) scrollbar.Size = p.IntParam2 > 0 ? p.IntParam1 / (float)p.IntParam2 : 0f;
    }

    private void OnDownloadComplete(object? userData) => ConsoleLog.Log("检查更新下载完毕!!!");

    /// <summary>
    /// OnInit also calls this directly with null, so it must not depend on userData. It hides the
    /// size text that a download may have left showing.
    /// </summary>
    private void OnPreloadBegin(object? userData)
    {
        SetShown(txtTip, true);
        SetShown(scrollbar, true);
        SetShown(txtSize, false);
        SetText(txtVersion, Format(ResourceVersionFormat, CdnVersion));
    }

    /// <summary>
    /// FloatParam1 is a percentage: 45 shows as 45% and sets the bar to 0.45.
    /// </summary>
    private void OnPreloadProgress(object? userData)
    {
        if (userData is not BaseParams p) return;
        SetText(txtTip, Format(PreloadTipFormat, p.FloatParam1));
        if (scrollbar is not null) scrollbar.Size = p.FloatParam1 * 0.01f;
    }

    private void OnPreloadComplete(object? userData) { }

    private void OnCheckVersionEnd(object? userData) => SceneObject.Destroy(SceneObject);

    /// <summary>
    /// Read again on each use, because the version can still be unknown when the form starts; empty
    /// without a resource manager.
    /// </summary>
    private static string CdnVersion => GameEntry.Resource?.ResourceManager.CDNVersion ?? "";

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }

    private static void SetShown(Component? control, bool shown) => control?.SceneObject.SetActive(shown);
}
