/*
 * Checks PreferenceStore against real files in a temporary directory, then its use by a running
 * engine. The store tests write with one instance and read back with a second one on the same
 * path, so a value that lived only in memory would fail. The last test goes through the static
 * Preferences while a HeadlessHost runs, and uses a separate store to see what reached the disk.
 */
using Platform.Core;
using Platform.Hosting;
using TestSupport;

namespace Platform.Tests.Core;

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
        // The accented letter, the quotes and the line break each need correct encoding or
        // escaping to come back unchanged.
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
        // The key is already on disk from the first save, so the second save must drop it; merging
        // with the old file would bring it back.
        store.DeleteAll();
        store.SetString("b", "two");
        store.Save();

        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
        var reread = new PreferenceStore(path);
        Assert.False(reread.HasKey("a"));
        Assert.Equal("two", reread.GetString("b"));
    }

    /// <summary>
    /// The four contents are truncated JSON, a root that is not an object, text where an integer
    /// belongs, and a number where a section belongs.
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
        // Loading happens in the constructor, so the handler has to be attached before it. The
        // event is static, hence the finally that detaches it even when loading throws.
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
        var kept = Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(path, Assert.Single(messages));

        // Saving after the damaged load must create a fresh file and leave the kept copy alone, so
        // both are read again below.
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
            Assert.False(File.Exists(path));                  // not yet: saves are batched
            // Six seconds have now been stepped in total, which is past the batching interval that
            // one second did not reach.
            host.StepSeconds(5f);
            Assert.Equal(5, new PreferenceStore(path).GetInt("coins"));
            // Nothing steps after this change, so only disposing the host can write the 6.
            Preferences.SetInt("coins", 6);
        }
        Assert.Equal(6, new PreferenceStore(path).GetInt("coins"));
        dir.Dispose();
    }
}
