/*
 * Tests PreferenceStore on ordinary, damaged, oversized, newer-version and unwritable files, alone
 * and inside a running HeadlessHost. Loading happens in the constructor, so tests that care about
 * reports build the store inside Capture, which returns the result with the messages logged
 * meanwhile. What reached the disk is checked by reading the raw file or by opening a second store
 * on the same path. The common thread is that a bad file must not stop the start, and that its
 * content stays on disk.
 */
using TestSupport;

namespace Platform.Tests.Persistence;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_round_trip_through_the_file_and_missing_keys_give_defaults()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("level", 12);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Zoë \"quoted\"\n");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var reread = new PreferenceStore(path);
        Assert.Equal(12, reread.GetInt("level"));
        Assert.Equal(0.25f, reread.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\"\n", reread.GetString("name"));
        Assert.False(reread.HasKey("gone"));
        Assert.Equal((0, 0f, "", -1), (reread.GetInt("missing"), reread.GetFloat("missing"), reread.GetString("missing"), reread.GetInt("missing", -1)));
        Assert.Equal(0, reread.GetInt("name"));              // a key read as the wrong type is missing
        // Loading and reading must not mark the store as changed, or an engine would rewrite an
        // untouched file.
        Assert.False(reread.IsDirty);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_files()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.DeleteAll();
        store.SetString("b", "two");
        store.Save();

        // The exact list of files is compared, so a temporary file left beside the target would
        // fail here.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
        var reread = new PreferenceStore(path);
        Assert.False(reread.HasKey("a"));
        Assert.Equal("two", reread.GetString("b"));
    }

    /// <summary>
    /// These inputs are damaged in syntax, in the type of the root, in the type of one value and in
    /// the type of a whole section.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"level\": 3 ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"level\": \"three\" } }")]
    [InlineData("{ \"strings\": 5 }")]
    public void A_damaged_file_is_reported_kept_aside_and_never_overwritten(string damaged)
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, damaged);
        var messages = new List<string>();
        LogCallback capture = (message, _, type) => { if (type == LogType.Error) messages.Add(message); };
        ConsoleLog.MessageLogged += capture;
        PreferenceStore store;
        try
        {
            store = new PreferenceStore(path);
        }
        finally
        {
            ConsoleLog.MessageLogged -= capture;
        }

        Assert.False(store.HasKey("level"));
        // Assert.Single returns the one match, so this both proves that a single copy was kept and
        // gives its path.
        var kept = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(path, Assert.Single(messages));

        store.SetInt("level", 1);
        store.Save();
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Equal(1, new PreferenceStore(path).GetInt("level"));
    }

    [Fact]
    public void The_engine_saves_changed_preferences_on_its_own_schedule_and_at_quit()
    {
        var dir = new TempDirectory();
        var path = Path.Combine(dir.Path, PreferenceStore.FileName);
        using (var host = new HeadlessHost(dir.Path))
        {
            Preferences.SetInt("coins", 5);
            host.StepSeconds(1f);
            // Only one second has been stepped, so the change is still just in memory.
            Assert.False(File.Exists(path));                  // not yet: saves are batched
            host.StepSeconds(5f);
            // The periodic save writes in the background, off the frame.
            Assert.True(WorkerSteps.WaitFor(() => File.Exists(path) && new PreferenceStore(path).GetInt("coins") == 5), "the periodic save did not land");
            Preferences.SetInt("coins", 6);
        }
        // Disposing the host makes the final save, and it must be on disk by the time the block
        // ends, so there is no waiting here.
        Assert.Equal(6, new PreferenceStore(path).GetInt("coins"));
        dir.Dispose();
    }

    /// <summary>
    /// Runs the action and returns its result with the warnings, errors and other messages above
    /// plain Log that were raised meanwhile. The handler is removed even when the action throws,
    /// because the event is static and would go on collecting from other code.
    /// </summary>
    private static (T Result, List<(LogType Type, string Message)> Messages) Capture<T>(Func<T> action)
    {
        var messages = new List<(LogType, string)>();
        // The lock is needed because messages can come from another thread, such as the background
        // save.
        LogCallback capture = (message, _, type) => { if (type != LogType.Log) lock (messages) messages.Add((type, message)); };
        ConsoleLog.MessageLogged += capture;
        try
        {
            return (action(), messages);
        }
        finally
        {
            ConsoleLog.MessageLogged -= capture;
        }
    }

    /// <summary>
    /// Tiny limits let short test strings cross them: 8 characters for a value and 256 bytes for
    /// the file.
    /// </summary>
    private static readonly PreferenceLimits SmallLimits = new() { MaxStringLength = 8, MaxFileBytes = 256 };

    // Each file loads: the values that can be kept are, and whatever is left out stays on disk aside.
    [Theory]
    [InlineData("{\"ints\":{\"GameLevel\":3,\"GameLevel\":4}}", "GameLevel", 4, "")]
    [InlineData("{\"floats\":{\"Volume\":1e39},\"ints\":{\"GameLevel\":3}}", "GameLevel", 3, "copied")]
    [InlineData("{\"floats\":{\"Volume\":-1e39,\"Pitch\":0.5},\"ints\":{\"GameLevel\":3}}", "GameLevel", 3, "copied")]
    [InlineData("{\"strings\":{\"Name\":\"far longer than eight\"},\"ints\":{\"GameLevel\":2}}", "GameLevel", 2, "copied")]
    [InlineData("{\"ints\":{\"GameLevel\":3,\"Big\":4294967296}}", "GameLevel", 3, "copied")]
    [InlineData("{\"ints\":{\"GameLevel\":3},\"strings\":{\"Pad\":\"                                                                                                                                                                                                                                                                \"}}", "GameLevel", 0, "moved")]
    [InlineData("{\"version\":\"one\",\"ints\":{\"GameLevel\":3}}", "GameLevel", 0, "moved")]
    [InlineData("{\"ints\":{\"GameLevel\":3,\"Deep\":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]}}", "GameLevel", 0, "moved")]
    public void Crafted_files_never_stop_the_start_and_nothing_they_held_is_lost(string content, string key, int expected, string aside)
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);

        // The rows fall into three groups. A duplicate key is no damage, and the last value wins,
        // so GameLevel is 4. A single value out of range, such as 1e39 for a float or 4294967296
        // for an int, is dropped and the rest loads. A file that is too big, nested too deep or
        // has a version that is not a number is refused whole, so GameLevel reads as the default
        // 0.
        var (store, messages) = Capture(() => new PreferenceStore(path, SmallLimits));

        Assert.Equal(expected, store.GetInt(key));
        Assert.False(store.HasKey("Volume"));
        Assert.False(store.HasKey("Name"));
        var kept = Directory.GetFiles(dir.Path, "prefs.json.damaged-*");
        if (aside == "")
        {
            Assert.Empty(kept);
            Assert.Empty(messages);
        }
        else
        {
            // The copy set aside must match the input exactly, including the values that the store
            // refused to load.
            Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));
            // After "copied" the file is still in place, because part of it was loaded; after
            // "moved" the path is free until the next save.
            Assert.Equal(aside == "copied", File.Exists(path));
            Assert.Contains(path, Assert.Single(messages).Message);
        }
        // What loaded can always be written back and read again.
        store.SetInt("Saved", 1);
        store.Save();
        var reread = new PreferenceStore(path, SmallLimits);
        // The reread uses the same limits, so it also shows that the store's own output stays
        // within them.
        Assert.Equal((expected, 1), (reread.GetInt(key), reread.GetInt("Saved")));
    }

    [Fact]
    public void A_file_that_is_not_valid_utf8_is_kept_aside()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a valid second byte, so the text
        // cannot be decoded. The JSON around it is well formed, which leaves the encoding as the
        // only fault.
        byte[] bytes = [.. "{\"strings\":{\"Name\":\""u8, 0xC3, 0x28, .. "\"}}"u8];
        File.WriteAllBytes(path, bytes);

        var (store, messages) = Capture(() => new PreferenceStore(path));

        Assert.False(store.HasKey("Name"));
        // Bytes are compared, not text, because decoding would replace the invalid sequence and
        // hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"))));
        Assert.Single(messages);
    }

    [Fact]
    public void Values_the_file_could_not_hold_are_refused_when_set()
    {
        using var dir = new TempDirectory();
        var store = new PreferenceStore(dir.File("prefs.json"), SmallLimits);
        // JSON has no number form for infinities or NaN, so they must be stopped at the setter and
        // not at save time.
        foreach (var bad in new[] { float.PositiveInfinity, float.NegativeInfinity, float.NaN })
            Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("Volume", bad));
        // This text has 10 characters, over the limit of 8; the next one has exactly 8 and must be
        // accepted, which fixes the limit as inclusive.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetString("Name", "nine chars"));
        store.SetString("Name", "eight ch");
        Assert.False(store.HasKey("Volume"));
        store.Save();
        Assert.Equal("eight ch", new PreferenceStore(dir.File("prefs.json"), SmallLimits).GetString("Name"));
    }

    [Fact]
    public void Preferences_that_outgrow_the_file_limit_are_not_written_and_the_old_file_stays()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        var store = new PreferenceStore(path, SmallLimits);
        store.SetInt("GameLevel", 5);
        store.Save();
        string before = File.ReadAllText(path);
        // Forty values of 8 characters are 320 bytes before keys and punctuation, already past the
        // 256-byte limit, though each value on its own is allowed.
        for (int i = 0; i < 40; i++) store.SetString("k" + i, "12345678");

        Assert.Throws<IOException>(store.Save);
        Assert.Equal(before, File.ReadAllText(path));
        // The store stays dirty after the failed save, so the unsaved changes are not taken for
        // written.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_never_ends_the_run()
    {
        using var dir = new TempDirectory();
        // A directory where the file belongs: every save fails, as on a full or broken disk.
        Directory.CreateDirectory(Path.Combine(dir.Path, PreferenceStore.FileName));
        // The host is created and disposed inside the captured action, so messages from the final
        // save at disposal are counted too.
        var (frames, messages) = Capture(() =>
        {
            using var host = new HeadlessHost(dir.Path);
            Preferences.SetInt("coins", 5);
            host.StepSeconds(12f);
            Preferences.SetInt("coins", 6);
            // The second change and the further 12 seconds give the periodic save new reasons to
            // fail, while the check below still allows a single error.
            host.StepSeconds(12f);
            host.Engine.NotifyPause(true);
            return host.Engine.Clock.FrameCount;
        });

        // The count shows that frames kept running through the failures: 24 seconds were stepped
        // in total.
        Assert.True(frames > 1000);
        var error = Assert.Single(messages, m => m.Type == LogType.Error);
        Assert.Contains("Could not save preferences", error.Message);
    }

    [Fact]
    public void A_file_from_a_newer_version_is_read_kept_untouched_and_never_saved_over()
    {
        using var dir = new TempDirectory();
        var path = dir.File("prefs.json");
        const string newer = "{\"version\":99,\"ints\":{\"GameLevel\":7},\"future\":{\"x\":1}}";
        File.WriteAllText(path, newer);

        var (store, messages) = Capture(() => new PreferenceStore(path));
        // Setting still works in memory and Save returns without throwing, but the file must keep
        // its content, including the unknown "future" section.
        store.SetInt("GameLevel", 8);
        store.Save();

        Assert.Equal(8, store.GetInt("GameLevel"));
        Assert.True(store.IsReadOnly);
        Assert.Equal(newer, File.ReadAllText(path));
        Assert.Contains("newer version", Assert.Single(messages).Message);
        // The path is the only file, so a newer version is not treated as damage and no copy is
        // set aside.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }

    [ReadOnlyDirectoryFact]
    public void A_read_only_data_directory_with_a_damaged_file_still_plays()
    {
        const string damaged = "{ \"ints\": ";
        // The callback puts the damaged file into the directory, where the host can then neither
        // move it aside nor save over it.
        using var dir = new ReadOnlyDirectory(d => File.WriteAllText(Path.Combine(d, PreferenceStore.FileName), damaged));
        var (id, messages) = Capture(() =>
        {
            using var host = new HeadlessHost(dir.Path);
            Preferences.SetInt("coins", 5);
            string deviceId = Application.DeviceUniqueIdentifier;
            host.StepSeconds(6f);
            // The id cannot be stored here, so it has to be held in memory to stay the same for
            // the run.
            Assert.Equal(deviceId, Application.DeviceUniqueIdentifier);
            return deviceId;
        });

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Being unable to write is expected in this setting, so it may be reported as a warning
        // but not as an error or exception.
        Assert.DoesNotContain(messages, m => m.Type is LogType.Error or LogType.Exception);
        Assert.Single(messages, m => m.Message.Contains(PreferenceStore.FileName));
        Assert.Equal(damaged, File.ReadAllText(dir.File(PreferenceStore.FileName)));
    }
}
