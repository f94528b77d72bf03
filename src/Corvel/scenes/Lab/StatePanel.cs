/*
 * Polls the framework's managers and prints their state in two text columns. While the page is
 * shown, Refresh runs each frame but rebuilds the text only once per RefreshInterval, calling
 * DescribeLeft and then DescribeRight. The panel subscribes to nothing and changes nothing in the
 * managers, so it has no OnUnload work. Managers are tested for null before they are read, which
 * lets the page describe a framework that is only partly set up.
 */
using System.Text;
using Corvel.Core;
using Corvel.DataTable;
using Corvel.Scene;
using Corvel.UI;

namespace Corvel.Scenes.Lab;

/// <summary>
/// The framework's state at a glance, refreshed four times a second: the managers in registry order with a
/// line of their state, the scenes, the open UI forms, the timers, the class object, game object and
/// resource pools and the loaded data tables.
/// </summary>
public sealed class StatePanel : LabPanel
{
    private const float RefreshInterval = 0.25f;

    /// <summary>
    /// Shared by both columns. Each Describe method clears it first and returns a finished string,
    /// so they have to run one after the other and never nested.
    /// </summary>
    private readonly StringBuilder m_Builder = new();
    private Text? m_Left;
    private Text? m_Right;
    private float m_NextRefresh;

    public override string Title => "State";

    /// <summary>The left column's text (managers, scenes, forms, timers), as last shown.</summary>
    public string LeftText => m_Left?.Content ?? "";

    /// <summary>The right column's text (pools, tables), as last shown.</summary>
    public string RightText => m_Right?.Content ?? "";

    public override void Build(RectTransform page)
    {
        // On a page 640 units wide, the left column covers 0 to 310 and the right one 330 to 640,
        // with a gap of 20.
        m_Left = AddText(page, "Managers", 0f, 900f, fontSize: 21, right: 330f);
        m_Right = AddText(page, "Pools", 0f, 900f, fontSize: 21, left: 330f);
    }

    public override void OnShow()
    {
        // Makes the throttle in Refresh let this call through, so text from the last visit is
        // replaced at once.
        m_NextRefresh = 0f;
        Refresh();
    }

    public override void Refresh()
    {
        float now = Platform.Timing.Time.RealtimeSinceStartup;
        if (now < m_NextRefresh) return;
        m_NextRefresh = now + RefreshInterval;
        if (m_Left is not null) m_Left.Content = DescribeLeft();
        if (m_Right is not null) m_Right.Content = DescribeRight();
    }

    private string DescribeLeft()
    {
        var b = m_Builder.Clear();
        b.AppendLine("MANAGERS");
        // Leaves early, so the sections below are not read from a stopped framework; the column
        // then holds just this notice.
        if (!GameEntry.IsRunning)
        {
            b.AppendLine("  the framework is not running");
            return b.ToString();
        }
        // Two kinds of absence are kept apart: a null manager passes null and prints "missing",
        // while a logger without a path prints "no file", since GetFileName returns null for null.
        Manager(b, "Logger", GameEntry.Logger is { } log ? Path.GetFileName(log.LogPath) ?? "no file" : null);
        Manager(b, "Event", GameEntry.Event is { } ev ? $"{ev.CommonEvent.KeyCount} keys listened to" : null);
        Manager(b, "Time", GameEntry.Time is { } time ? $"{time.Count} timers" : null);
        Manager(b, "Fsm", GameEntry.Fsm is { } fsm ? $"{fsm.Count} machines" : null);
        // The null-conditional access covers the whole chain, so without a procedure manager the
        // state is null and ToString is not called.
        Manager(b, "Procedure", GameEntry.Procedure?.CurrProcedureState.ToString());
        Manager(b, "DataTable", GameEntry.DataTable is { } dt ? $"{dt.AlreadyLoadTable.Count}/{dt.TotalTableCount} tables" : null);
        Manager(b, "Socket", GameEntry.Socket is { } socket ? $"main {socket.MainSocket.State}, {socket.UpdatingCount} updating" : null);
        Manager(b, "Data", GameEntry.Data is null ? null : "ready");
        // The language is read only once the localization manager exists.
        Manager(b, "Localization", GameEntry.Localization is null ? null : GameEntry.CurrLanguage.ToString());
        Manager(b, "Pool", GameEntry.Pool is { } pool ? $"{pool.AssetBundlePool.Count} bundles" : null);
        Manager(b, "Scene", GameEntry.Scene is { } scene ? DescribeScene(scene) : null);
        Manager(b, "Resource", GameEntry.Resource is { } res ? $"{res.ResourceLoaderManager.LoadingBundleCount} loading" : null);
        Manager(b, "UI", GameEntry.UI is { } ui ? $"{ui.OpenForms.Count} open" : null);
        // Gives three outcomes: "missing" without a manager, "not started" until IsReady is true,
        // and "running" after that.
        Manager(b, "Lua", GameEntry.Lua is { } lua ? (lua.IsReady ? "running" : "not started") : null);
        Manager(b, "Audio", GameEntry.Audio is { } audio ? audio.CurrBGMAudio ?? "no music" : null);
        Manager(b, "Statistics", GameEntry.Statistics is null ? null : "ready");

        b.AppendLine().AppendLine("SCENES");
        foreach (var loaded in Platform.SceneGraph.Engine.Current.Scenes)
            b.Append("  ").Append(loaded.Name).Append(loaded.IsActivated ? "" : " (loading)")
                .Append(": ").Append(loaded.RootCount).AppendLine(" roots");
        b.Append("  registered: ").AppendLine(string.Join(", ", SceneManager.RegisteredNames));

        b.AppendLine().AppendLine("OPEN FORMS");
        // Without a UI manager only the heading stays; "none" means that the manager exists and
        // has no open form. The timers below follow the same rule.
        if (GameEntry.UI is { } forms)
        {
            if (forms.OpenForms.Count == 0) b.AppendLine("  none");
            foreach (var form in forms.OpenForms)
                b.Append("  ").Append(form.CurrUIFormId).Append(' ').Append(form.SceneObject.Name)
                    .Append(" (group ").Append(form.GroupId).AppendLine(")");
        }

        b.AppendLine().AppendLine("TIMERS");
        if (GameEntry.Time is { } timers)
        {
            if (timers.Count == 0) b.AppendLine("  none");
            // One line per timer, for example "  (unnamed) running, loop 2/5" for a timer without
            // a name whose m_CurrLoop is 2 and m_Loop is 5.
            foreach (var action in timers.TimeActions)
                b.Append("  ").Append(string.IsNullOrEmpty(action.TimeName) ? "(unnamed)" : action.TimeName)
                    .Append(action.IsRuning ? " running" : " idle").Append(", loop ").Append(action.m_CurrLoop)
                    .Append('/').Append(action.m_Loop).AppendLine();
        }
        return b.ToString();
    }

    private string DescribeRight()
    {
        var b = m_Builder.Clear();
        b.AppendLine("CLASS OBJECT POOL (free)");
        if (GameEntry.Pool is { } pool)
        {
            foreach (var (type, free) in pool.ClassObjectPool.GetFreeCounts())
                b.Append("  ").Append(type.Name).Append(": ").Append(free).AppendLine();
            b.AppendLine().AppendLine("GAME OBJECT POOLS (out/free)");
            // Without an entry instance the list is empty and prints "none", the same as an
            // instance without groups.
            var groups = GameEntry.Instance is { } entry ? entry.GameObjectPoolGroups : [];
            if (groups.Length == 0) b.AppendLine("  none");
            foreach (var group in groups)
            {
                b.Append("  ").Append(group.PoolId).Append(' ').Append(group.PoolName).AppendLine(group.Pool is { IsAlive: true } ? "" : " (not made)");
                // A group can be configured while its pool is null or no longer alive. It keeps
                // its line, marked "(not made)", but its template pools are not read.
                if (group.Pool is not { IsAlive: true } spawnPool) continue;
                // Each line gives spawned/despawned, so "4/6" means 4 objects out and 6 waiting. A
                // template that is null prints as "?".
                foreach (var templates in spawnPool.TemplatePools)
                    b.Append("    ").Append(templates.Template?.Name ?? "?").Append(": ").Append(templates.SpawnedCount)
                        .Append('/').Append(templates.DespawnedCount).AppendLine();
            }
            b.Append("  recycled template pools: ").Append(pool.GameObjectPool.RecycledCount).AppendLine();

            b.AppendLine().AppendLine("RESOURCE POOLS");
            b.Append("  AssetBundle: ").Append(pool.AssetBundlePool.Count).AppendLine();
            // Categories without assets are left out, which keeps the column short.
            foreach (var (category, assets) in pool.AssetPool)
                if (assets.Count > 0) b.Append("  ").Append(category).Append(": ").Append(assets.Count).AppendLine();
        }

        b.AppendLine().AppendLine("LOADED TABLES");
        if (GameEntry.DataTable is { } tables)
        {
            KeyValuePair<string, ushort>[] loaded;
            // Copied while holding the lock on the dictionary, because a change during the copy
            // could make it throw. Sorting and printing work on the copy, so the lock is held only
            // briefly; code that changes the table has to lock the same object for this to help.
            lock (tables.AlreadyLoadTable) loaded = [.. tables.AlreadyLoadTable];
            // A dictionary promises no order, so the names are sorted to keep lines from jumping
            // between refreshes. Ordinal comparison gives the same order under every culture.
            Array.Sort(loaded, static (x, y) => string.CompareOrdinal(x.Key, y.Key));
            foreach (var (name, version) in loaded)
                b.Append("  ").Append(name).Append(" v").Append(version).AppendLine();
            foreach (var failure in tables.Failures)
                b.Append("  failed: ").AppendLine(failure);
        }
        return b.ToString();
    }

    private static string DescribeScene(CorvelSceneManager scene)
    {
        // Loading is tested first, so during a change the line tells of the scene being loaded and
        // not of the current entity.
        if (scene.CurrSceneIsLoading) return $"loading {scene.CurrLoadSceneId}, {scene.SceneLoaderCount} parts busy";
        if (scene.CurrSceneEntity is not { } row) return "no scene";
        var parts = string.Join(", ", scene.CurrSceneDetailList.Select(p => p.ScenePath));
        return $"scene {row.Id} ({parts})";
    }

    /// <summary>
    /// A null state stands for a manager that does not exist, so callers pass null only for that
    /// and put any other lack into words.
    /// </summary>
    private static void Manager(StringBuilder b, string name, string? state) =>
        b.Append("  ").Append(name).Append(": ").AppendLine(state ?? "missing");
}
