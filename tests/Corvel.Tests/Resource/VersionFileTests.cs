/*
 * Checks the bundle version records of ResourceManager, the JSON file they are saved in, the path
 * rule of BundlePath and reads from the local store. SaveVersion fills the local records and
 * rewrites the file, while SetCDNVersion supplies the records GetAssetBundleInfo looks up. The
 * tests that use the manager start a harness first and reach it through GameEntry; the path test
 * needs none.
 */
using Corvel.Core;
using Corvel.Resource;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;

namespace Corvel.Tests.Resource;

public class VersionFileTests
{
    private static AssetBundleInfoEntity Info(string name, string md5, ulong size = 10) =>
        new() { AssetBundleName = name, MD5 = md5, Size = size };

    [Fact]
    public void Each_download_is_recorded_once_in_first_recorded_order_and_the_file_is_rewritten_whole()
    {
        using var start = new GameHarness();
        var records = GameEntry.Resource.ResourceManager;
        records.SaveVersion(Info("download/scenes/level_1.assetbundle", "aa"));
        Assert.Equal(
            """{"download/scenes/level_1.assetbundle":{"AssetBundleName":"download/scenes/level_1.assetbundle","MD5":"aa","Size":10,"IsFirstData":false,"IsEncrypt":false}}""",
            File.ReadAllText(records.LocalAssetsManager.LocalVersionFilePath));

        records.SaveVersion(Info("download/scenes/level_2.assetbundle", "bb"));
        records.SaveVersion(Info("download/scenes/level_1.assetbundle", "cc", 20));
        var text = File.ReadAllText(records.LocalAssetsManager.LocalVersionFilePath);
        // level_1 was saved again after level_2 and still comes first: replacing a record keeps
        // its place.
        Assert.True(text.IndexOf("level_1", StringComparison.Ordinal) < text.IndexOf("level_2", StringComparison.Ordinal));
        Assert.Contains("\"MD5\":\"cc\",\"Size\":20", text);
        // The old hash is gone from the text, so the second save replaced the entry and did not
        // append to the file.
        Assert.DoesNotContain("\"aa\"", text);
        Assert.Equal(2, records.LocalAssetsVersionDic.Count);
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.tmp"));
    }

    [Fact]
    public void Lookups_without_a_record_fail_and_dispose_clears_the_records()
    {
        using var start = new GameHarness(devLog: true);
        var records = GameEntry.Resource.ResourceManager;
        records.SetCDNVersion("2.0", [Info("a.assetbundle", "x")]);
        Assert.Equal("2.0", records.CDNVersion);
        Assert.NotNull(records.GetAssetBundleInfo("a.assetbundle"));
        records.Dispose();
        Assert.Null(records.GetAssetBundleInfo("a.assetbundle"));
        // The count is 1 after two lookups, since the one made before the dispose found its record
        // and logged nothing.
        Assert.Equal(1, start.Count("获取资源包信息失败=>a.assetbundle"));
    }

    /// <summary>
    /// Among the refused forms are a ".." segment at the start or in the middle, a leading slash, a
    /// drive letter, a backslash and a doubled slash.
    /// </summary>
    [Theory]
    [InlineData("download/scenes/level_1.assetbundle", true)]
    [InlineData("a.assetbundle", true)]
    [InlineData("../a.assetbundle", false)]
    [InlineData("download/../../a", false)]
    [InlineData("/abs/a", false)]
    [InlineData("C:/a", false)]
    [InlineData("download\\a", false)]
    [InlineData("download//a", false)]
    [InlineData("", false)]
    public void Only_relative_paths_inside_the_store_are_accepted(string path, bool safe)
    {
        Assert.Equal(safe, BundlePath.IsSafe(path));
    }

    [Fact]
    public void The_local_store_reads_its_files_and_finds_nothing_outside()
    {
        using var start = new GameHarness();
        var local = GameEntry.Resource.ResourceManager.LocalAssetsManager;
        File.WriteAllBytes(Path.Combine(Application.PersistentDataPath, "b.assetbundle"), [9]);
        Assert.True(local.CheckFileExists("b.assetbundle"));
        Assert.Equal([9], local.GetFileBuffer("b.assetbundle"));
        Assert.Null(local.GetFileBuffer("missing"));
        // This path climbs out of the store and back to the file that was just found, so the
        // refusal is due to the path and not to a missing file.
        Assert.False(local.CheckFileExists("../" + Path.GetFileName(Application.PersistentDataPath) + "/b.assetbundle"));
    }
}
