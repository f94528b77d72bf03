/*
 * Shows how the local bundle set compares with the service's list and lets the user start the
 * version check again. Build creates the texts and listens for download progress; OnProgress only
 * stores the latest counts in m_Last, and Update turns them, the check's state and the bundle
 * records into text. LabCtrl calls Refresh each frame while the page is shown, and Update limits
 * that to one rebuild per RefreshInterval unless forced. Progress is also recorded while another
 * tab is open, because the listener stays from Build until OnUnload.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Corvel.Core;
using Corvel.Resource;
using Corvel.UI;

namespace Corvel.Scenes.Lab;

/// <summary>
/// The bundle set: the local and the service's versions, every bundle of the service's list with its state
/// here (packaged, downloaded, missing, changed), and a button that checks the set against the service again,
/// with the download's progress (files, megabytes, a bar).
/// </summary>
public sealed class HotUpdatePanel : LabPanel
{
    private const float RefreshInterval = 0.25f;
    private const int BarLength = 24;
    private const int MaxBundleLines = 24;

    private readonly StringBuilder m_Builder = new();
    private Text? m_Versions;
    private Text? m_Progress;
    private Text? m_Reason;
    private Text? m_Bundles;
    private float m_NextRefresh;
    /// <summary>
    /// Latest progress report. All == 0, the default value, means none has arrived since the last
    /// CheckAgain, and Update then shows a status sentence in place of the bar.
    /// </summary>
    private (int Done, int All, ulong Bytes, ulong Total) m_Last;
    private bool m_Listening;

    public override string Title => "Hot update";

    public Button? CheckButton { get; private set; }
    public string VersionsText => m_Versions?.Content ?? "";
    public string ProgressText => m_Progress?.Content ?? "";
    public string ReasonText => m_Reason?.Content ?? "";
    public string BundlesText => m_Bundles?.Content ?? "";

    public override void Build(RectTransform page)
    {
        m_Versions = AddText(page, "Versions", 0f, 110f, fontSize: 22);
        CheckButton = AddButton(page, "CheckAgain", "Check again", new Vector2(0f, 116f), new Vector2(260f, 64f), CheckAgain);
        // The progress and, below it, why the check went offline or what failed, with room for three lines: a
        // long reason (it names the service's address) stays clear of the button and the list.
        m_Progress = AddText(page, "Progress", 192f, 26f, fontSize: 20, color: UIStyle.TextSoft);
        m_Reason = AddText(page, "Reason", 220f, 76f, fontSize: 20, color: UIStyle.AccentYellow);
        AddText(page, "BundlesTitle", 302f, 34f, "BUNDLES (state, size)", fontSize: 22, color: UIStyle.TextSoft);
        m_Bundles = AddText(page, "Bundles", 338f, 580f, fontSize: 20);
        // The event dispatcher belongs to the framework and not to the scene, so OnUnload has to
        // take this listener off again; m_Listening records that there is one to remove.
        GameEntry.Event.CommonEvent.AddEventListener(UICheckVersionForm.DownloadProgress, OnProgress);
        m_Listening = true;
        Update(force: true);
    }

    /// <summary>Runs the version check again (nothing happens while one runs).</summary>
    public void CheckAgain()
    {
        // Cleared before Start, so a report raised during the start is kept. The callback forces
        // another Update, which brings the outcome to the page without waiting for the interval.
        m_Last = default;
        GameEntry.Download.VersionCheck.Start(_ => Update(force: true));
        Update(force: true);
    }

    public override void Refresh() => Update(force: false);

    public override void OnUnload()
    {
        // Once the framework has stopped, its event manager is left alone; clearing m_Listening
        // below makes a repeated call do nothing.
        if (!m_Listening || !GameEntry.IsRunning) return;
        GameEntry.Event.CommonEvent.RemoveEventListener(UICheckVersionForm.DownloadProgress, OnProgress);
        m_Listening = false;
    }

    private void OnProgress(object? userData)
    {
        if (userData is BaseParams p) m_Last = (p.IntParam1, p.IntParam2, p.ULongParam1, p.ULongParam2);
    }

    private void Update(bool force)
    {
        float now = Platform.Timing.Time.RealtimeSinceStartup;
        if (!force && now < m_NextRefresh) return;
        m_NextRefresh = now + RefreshInterval;
        var resource = GameEntry.Resource.ResourceManager;
        var check = GameEntry.Download.VersionCheck;
        var culture = CultureInfo.InvariantCulture;

        m_Builder.Clear();
        m_Builder.Append(culture, $"Service: {resource.CDNVersion ?? "(none)"} at {VersionCheck.ServiceVersionFileUrl}\n");
        m_Builder.Append(culture, $"Local: {resource.LocalAssetsVersionDic.Count} bundles in {LocalAssetsManager.VersionFileName}\n");
        m_Builder.Append(culture, $"Check: {check.State}");
        if (m_Versions is not null) m_Versions.Content = m_Builder.ToString();
        if (m_Reason is not null) m_Reason.Content = check.Error is { } error ? Capitalized(error) : "";

        m_Builder.Clear();
        if (m_Last.All > 0)
        {
            // Bytes are the finer measure; files are the fallback when the total size is 0, which
            // also avoids a division by zero. With 3 of 12 MB the fraction is 0.25, so 6 of the 24
            // cells are '#' and 18 are '.'.
            float fraction = m_Last.Total > 0 ? (float)m_Last.Bytes / m_Last.Total : (float)m_Last.Done / m_Last.All;
            // The clamp keeps filled within 0 to BarLength. A byte count above the total would
            // otherwise make the number of dots negative, and Append throws on a negative repeat
            // count.
            int filled = (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * BarLength);
            m_Builder.Append('[').Append('#', filled).Append('.', BarLength - filled).Append("] ");
            m_Builder.Append(culture, $"{m_Last.Done}/{m_Last.All} files, {Amount(m_Last.Bytes)} of {Amount(m_Last.Total)}");
        }
        else
        {
            m_Builder.Append(check.IsRunning ? "Checking…" : check.State == VersionCheckState.Offline ? "" : "Nothing downloaded by this check.");
        }
        if (m_Progress is not null) m_Progress.Content = m_Builder.ToString();

        m_Builder.Clear();
        int lines = 0;
        foreach (var record in resource.CDNRecords)
        {
            // The counter is raised before the test, so 30 records give 24 rows and then "… and 6
            // more", and the loop ends there.
            if (++lines > MaxBundleLines)
            {
                m_Builder.Append(culture, $"… and {resource.CDNRecords.Count - MaxBundleLines} more\n");
                break;
            }
            m_Builder.Append(culture, $"{resource.GetBundleState(record.AssetBundleName),-10} {record.Size,9:N0} B  {record.AssetBundleName}\n");
        }
        if (lines == 0) m_Builder.Append("The service's list is empty (no check yet, or offline with nothing downloaded).");
        if (m_Bundles is not null) m_Bundles.Content = m_Builder.ToString();
    }

    // Bytes in the unit that shows them best: a pack of small bundles reads "12.3 KB", not "0.01M".
    internal static string Amount(ulong bytes) => bytes switch
    {
        < 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes} B"),
        < 1024 * 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024.0:0.0} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MB"),
    };

    /// <summary>
    /// The empty check comes first because text[0] would throw on an empty string.
    /// </summary>
    private static string Capitalized(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
