/*
 * Follows the entry object through its life: waking, starting on the first frame, updating,
 * failing and being destroyed. GameHarness builds the engine and the entry, and with start: false
 * it stops before the first frame, so a test can look at the state between waking and starting.
 * GameEntry keeps its managers in static slots, so the tests also check that nothing is carried
 * from one entry to the next. Errors inside a frame arrive as Exception messages on ConsoleLog,
 * not as exceptions from Step.
 */
using Corvel.Audio;
using Corvel.Core;
using Corvel.Play;
using Corvel.Tests.Harness;

namespace Corvel.Tests.Core;

public sealed class GameEntryTests
{
    /// <summary>
    /// Waking fills in only the instance, the settings and the device grade. The manager slots stay
    /// empty until the first frame, so code that runs on waking cannot use them.
    /// </summary>
    [Fact]
    public void Wake_publishes_settings_and_grade_before_any_manager_exists()
    {
        using var entry = new GameHarness(start: false);

        Assert.Same(entry.Entry, GameEntry.Instance);
        Assert.Same(entry.Entry.m_ParamsSettings, GameEntry.ParamsSettings);
        Assert.Equal(ParamsSettings.DeviceGrade.High, GameEntry.CurrDeviceGrade);
        Assert.Null(GameEntry.Logger);
        Assert.False(GameEntry.IsRunning);
    }

    [Fact]
    public void Start_creates_and_initialises_the_managers_and_sets_time_and_frame_rate()
    {
        using var entry = new GameHarness(start: false);
        // Set to something other than 1, so the check below proves that starting the entry resets
        // it.
        Platform.Timing.Time.TimeScale = 0.5f;

        entry.Step();

        Assert.True(GameEntry.IsRunning);
        Assert.NotNull(GameEntry.Logger.LogPath);            // set by LoggerManager.Init
        Assert.EndsWith("-Start.txt", GameEntry.Logger.LogPath);
        Assert.NotNull(GameEntry.Event.CommonEvent);
        Assert.NotNull(GameEntry.Time);
        Assert.NotNull(GameEntry.Data.UserDataManager.ShareUserData);
        Assert.Equal(1f, entry.Entry.timeScale);
        Assert.Equal(1f, Platform.Timing.Time.TimeScale);
        Assert.Equal(60, Platform.Timing.Time.TargetFrameRate);
    }

    [Fact]
    public void Frame_update_advances_the_timers()
    {
        using var entry = new GameHarness();
        int ticks = 0;
        GameEntry.Time.CreateTimeAction().Init("t", 0f, 0f, -1, null, _ => ticks++, null).Run();

        // The harness has already run the start frame, so all four frames here belong to the
        // timer: one to start it and three ticks.
        entry.Step(4); // the first frame starts the timer, every later one ticks it

        Assert.Equal(3, ticks);
    }

    [Fact]
    public void An_error_in_a_manager_update_ends_that_frame_and_the_next_frame_starts_again()
    {
        using var entry = new GameHarness();
        int calls = 0;
        GameEntry.Time.CreateTimeAction().Init("boom", 0f, 0f, -1, null, _ =>
        {
            calls++;
            // Only the first tick throws. The timer must survive that, so three frames give one
            // start, one failed tick and one good tick, which makes two calls.
            if (calls == 1) throw new InvalidOperationException("first tick fails");
        }, null).Run();
        var errors = new List<string>();
        void Capture(string m, string s, LogType t) { if (t == LogType.Exception) errors.Add(m); }
        ConsoleLog.MessageLogged += Capture;
        try
        {
            entry.Step(3); // start, failing tick, tick
        }
        finally
        {
            ConsoleLog.MessageLogged -= Capture;
        }

        Assert.Equal(2, calls);
        Assert.Contains(errors, e => e.Contains("first tick fails"));
    }

    [Fact]
    public void Ending_the_engine_destroys_the_entry_which_writes_the_log_and_disposes_the_managers()
    {
        using var entry = new GameHarness();
        var logger = GameEntry.Logger;
        // The path is read now because the log file is examined after the engine has ended.
        string path = logger.LogPath!;
        ConsoleLog.Log("a line before the end");
        var handlerCalled = false;
        GameEntry.Event.CommonEvent.AddEventListener(2001, _ => handlerCalled = true);

        // Ends the engine while the harness still exists, so the static slots can be inspected
        // before they are cleared.
        entry.Headless.Host.Dispose();

        Assert.False(GameEntry.IsRunning);
        Assert.Same(logger, GameEntry.Logger); // the slots keep their disposed managers
        Assert.False(GameEntry.Event.CommonEvent.HasKey(2001));
        // A disposed dispatcher still accepts a dispatch but has no handlers left, so the flag
        // stays false.
        GameEntry.Event.CommonEvent.Dispatch(2001);
        Assert.False(handlerCalled);
        string text = File.ReadAllText(path);
        Assert.Contains("|Log|Framework started", text);
        // This line was still waiting in the logger's buffer, and disposing a logger drops its
        // buffer. It is in the file only because the entry writes the buffer out first.
        Assert.Contains("|Log|a line before the end\r\n", text);
    }

    [Fact]
    public void ResetRegistry_clears_every_slot_so_a_second_entry_starts_from_nothing()
    {
        // Creates an entry and disposes it at once; the slots must be empty as soon as the block
        // is left.
        using (new GameHarness()) { }

        Assert.Null(GameEntry.Instance);
        Assert.Null(GameEntry.ParamsSettings);
        Assert.Null(GameEntry.Logger);
        Assert.Null(GameEntry.Event);
        Assert.Null(GameEntry.Time);
        Assert.Null(GameEntry.Data);

        using var second = new GameHarness();
        Assert.True(GameEntry.IsRunning);
        // A timer left over from the first entry would show up in this count.
        Assert.Equal(0, GameEntry.Time!.Count);
    }

    /// <summary>
    /// These hooks are static delegates, so without clearing they would outlive the scene that set
    /// them and be called in the next one. The sound check goes back to its default, AlwaysOnSound,
    /// and not to null.
    /// </summary>
    [Fact]
    public void ResetRegistry_clears_the_hooks_the_game_scene_set()
    {
        using (new GameHarness(game: true, start: false))
        {
            Assert.NotNull(ProcedureGameLevel.EnterGame);
            Assert.NotNull(CrystalCtrl.FlyToCounter);
            Assert.NotEqual(AudioManager.AlwaysOnSound, AudioManager.IsOnSound);
        }

        Assert.Null(ProcedureGameLevel.EnterGame);
        Assert.Null(CrystalCtrl.FlyToCounter);
        Assert.Equal(AudioManager.AlwaysOnSound, AudioManager.IsOnSound);
    }

    /// <summary>
    /// Before the first frame no manager exists, so the clean-up on destruction has to cope with
    /// empty slots.
    /// </summary>
    [Fact]
    public void Destroying_the_entry_before_it_started_does_not_fail()
    {
        using var entry = new GameHarness(start: false);
        SceneObject.DestroyImmediate(entry.Entry.SceneObject);
        Assert.False(GameEntry.IsRunning);
    }

    [Fact]
    public void Entry_without_settings_stops_with_a_clear_error()
    {
        GameEntry.ResetRegistry();
        using var host = new TestSupport.TestHost();
        var obj = new SceneObject("GameEntry");
        // While the object is inactive, adding the component does not wake it. That leaves time to
        // subscribe the capture before SetActive(true) wakes the entry with no settings assigned.
        obj.SetActive(false);
        obj.AddComponent<GameEntry>();
        var errors = new List<string>();
        void Capture(string m, string s, LogType t) { if (t == LogType.Exception) errors.Add(m); }
        ConsoleLog.MessageLogged += Capture;
        try { obj.SetActive(true); }
        finally { ConsoleLog.MessageLogged -= Capture; GameEntry.ResetRegistry(); }
        Assert.Contains(errors, e => e.Contains("m_ParamsSettings"));
    }
}
