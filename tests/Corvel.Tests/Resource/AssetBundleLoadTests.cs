/*
 * Checks where ResourceLoaderManager finds an asset bundle and what its callers hear when it finds
 * none. A test usually gives the bundle a version record with Record, writes its bytes into the
 * local or the packaged store, calls LoadAssetBundle and steps the harness until the callback has
 * run. Loader and Records are read through the static GameEntry, so they depend on the harness
 * that is made for each test and disposed after it.
 */
using System.Text;
using Corvel.Core;
using Corvel.Resource;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using TestSupport;

namespace Corvel.Tests.Resource;

public sealed class AssetBundleLoadTests : IDisposable
{
    private const string Level1 = "download/scenes/level_1.assetbundle";
    private readonly GameHarness m_Start = new();

    public void Dispose() => m_Start.Dispose();

    private static ResourceLoaderManager Loader => GameEntry.Resource.ResourceLoaderManager;
    private static ResourceManager Records => GameEntry.Resource.ResourceManager;

    /// <summary>
    /// Makes a small loadable bundle with a single entry; the name passed in is the one the tests
    /// read back from the loaded bundle.
    /// </summary>
    private static byte[] BundleBytes(string name) =>
        AssetBundle.Build(name, new Dictionary<string, byte[]> { ["scene.json"] = Encoding.UTF8.GetBytes("{}") });

    private static void PutLocal(string path, byte[] bytes)
    {
        var file = Path.Combine(Application.PersistentDataPath, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    private static void Record(string path, bool encrypt = false) =>
        Records.SetCDNVersion("1.0.0", [new AssetBundleInfoEntity { AssetBundleName = path, IsEncrypt = encrypt }]);

    [Fact]
    public void The_scene_bundle_path_is_lower_case()
    {
        Assert.Equal(Level1, GameEntry.Resource.GetSceneAssetBundlePath("Level_1"));
    }

    [Fact]
    public void Two_requests_share_one_load_and_are_answered_in_order_then_the_pool_answers_at_once()
    {
        Record(Level1);
        PutLocal(Level1, BundleBytes(Level1));
        var answers = new List<string>();
        Loader.LoadAssetBundle(Level1, null, b => answers.Add("first:" + b?.Name));
        Loader.LoadAssetBundle(Level1, null, b => answers.Add("second:" + b?.Name));
        // Two requests are open but one load is counted: the second caller joined the first one's
        // load.
        Assert.Equal(1, Loader.LoadingBundleCount);
        Assert.Empty(answers);
        m_Start.Step();
        Assert.Equal(["first:" + Level1, "second:" + Level1], answers);
        Assert.Equal(0, Loader.LoadingBundleCount);

        var progress = 0;
        AssetBundle? pooled = null;
        // No frame is stepped after this request, so the callback has to run inside the call; the
        // progress callback is skipped.
        Loader.LoadAssetBundle(Level1, _ => progress++, b => pooled = b);
        Assert.Equal(Level1, pooled?.Name);
        Assert.Equal(0, progress);
    }

    [Fact]
    public void An_encrypted_local_bundle_is_unscrambled_before_it_loads()
    {
        Record(Level1, encrypt: true);
        // The bytes are stored scrambled, and the encrypt flag in the record is what tells the
        // loader to undo that before it reads them.
        PutLocal(Level1, SecurityUtil.Xor(BundleBytes(Level1)));
        AssetBundle? loaded = null;
        Loader.LoadAssetBundle(Level1, null, b => loaded = b);
        m_Start.Step();
        Assert.Equal(Level1, loaded?.Name);
    }

    [Fact]
    public void A_packaged_bundle_loads_when_the_local_store_has_none()
    {
        const string path = "download/scenes/packaged.assetbundle";
        Record(path);
        var file = Path.Combine(Application.StreamingAssetsPath, "AssetBundles", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, BundleBytes(path));
        try
        {
            AssetBundle? loaded = null;
            Loader.LoadAssetBundle(path, null, b => loaded = b);
            Assert.True(m_Start.StepUntil(() => loaded is not null, 2000));
        }
        finally
        {
            // Runs even when the assertion fails, so the file does not stay in the packaged folder
            // for other tests to find.
            File.Delete(file);
        }
    }

    /// <summary>
    /// The three malformed paths are given a version record, so their refusal comes from the form
    /// of the path and not from a missing record.
    /// </summary>
    [Theory]
    [InlineData(Level1, true, "in neither store and the download failed")]
    [InlineData("download/scenes/unknown.assetbundle", false, "no version record")]
    [InlineData("../outside.assetbundle", true, "not a relative path inside the store")]
    [InlineData("/etc/passwd", true, "not a relative path inside the store")]
    [InlineData("C:/x.assetbundle", true, "not a relative path inside the store")]
    public void A_bundle_that_cannot_be_found_ends_with_no_bundle_and_a_clear_error(string path, bool recorded, string error)
    {
        if (recorded) Record(path);
        var answered = 0;
        AssetBundle? bundle = new object() as AssetBundle;
        Loader.LoadAssetBundle(path, null, b => { answered++; bundle = b; });
        // A second caller waits on the same failing load and must be answered too, which brings
        // the count to 2.
        Loader.LoadAssetBundle(path, null, _ => answered++);
        Assert.True(m_Start.StepUntil(() => answered == 2, 2000));
        Assert.Null(bundle);
        Assert.Contains(m_Start.Console, l => l.Contains(error, StringComparison.Ordinal));
        // The failure stays pooled: a further request is answered at once.
        Loader.LoadAssetBundle(path, null, _ => answered++);
        Assert.Equal(3, answered);
    }

    [Fact]
    public void A_damaged_bundle_file_ends_with_no_bundle()
    {
        Record(Level1);
        // The record and the file both exist, so the search succeeds and the failure comes from
        // the four bytes, which are no bundle. The caller is still answered, with null.
        PutLocal(Level1, [1, 2, 3, 4]);
        var answered = false;
        Loader.LoadAssetBundle(Level1, null, b => answered = b is null);
        m_Start.Step();
        Assert.True(answered);
    }
}
