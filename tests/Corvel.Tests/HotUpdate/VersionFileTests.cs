using Corvel.Resource;

namespace Corvel.Tests.HotUpdate;

public sealed class ServiceVersionFileTests
{
    private static readonly AssetBundleInfoEntity[] Records =
    [
        DownloadRig.Record("download/scenes/level_11.assetbundle", [1, 2, 3]),
        DownloadRig.Record("download/scenes/level_12.assetbundle", [4, 5]),
    ];

    [Fact]
    public void The_service_file_reads_back_as_written()
    {
        var (version, records) = VersionFile.ParseService(System.Text.Encoding.UTF8.GetBytes(VersionFile.WriteService("2.0.1", Records)));
        Assert.Equal("2.0.1", version);
        Assert.Equal(Records.Select(r => (r.AssetBundleName, r.MD5, r.Size)), records.Values.Select(r => (r.AssetBundleName, r.MD5, r.Size)));
    }

    [Theory]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"AssetBundles\":{}}", "no \"Version\"")]
    [InlineData("{\"Version\":\"1\"}", "no \"AssetBundles\"")]
    [InlineData("{\"Version\":\"1\",\"AssetBundles\":{\"/etc/x\":{}}}", "not a relative path")]
    [InlineData("{\"Version\":\"1\",\"AssetBundles\":{\"a\":{\"AssetBundleName\":\"b\"}}}", "names another bundle")]
    [InlineData("{\"Version\":\"1\",\"AssetBundles\":{\"a\":{\"AssetBundleName\":\"a\",\"MD5\":\"xyz\"}}}", "32 hex digits")]
    [InlineData("{\"Version\":\"1\",\"AssetBundles\":{\"a\":{\"AssetBundleName\":\"a\",\"MD5\":\"0123456789abcdef0123456789abcdef\",\"Size\":-1}}}", "whole number")]
    [InlineData("{\"Version\":\"1\",\"AssetBundles\":{\"a\":{\"AssetBundleName\":\"a\",\"MD5\":\"0123456789abcdef0123456789abcdef\",\"Size\":1,\"IsEncrypt\":1}}}", "true or false")]
    [InlineData("{\"Version\":", "not valid JSON")]
    public void A_bad_service_file_is_refused_with_what_is_wrong(string text, string error)
    {
        var e = Assert.Throws<VersionFileException>(() => VersionFile.ParseService(System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_version_files_either_read_or_fail_with_a_version_file_error()
    {
        var good = System.Text.Encoding.UTF8.GetBytes(VersionFile.WriteService("1", Records));
        var random = new Random(19);
        for (int round = 0; round < 2000; round++)
        {
            var bytes = (byte[])good.Clone();
            int changes = random.Next(1, 6);
            for (int i = 0; i < changes; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            if (random.Next(4) == 0) bytes = bytes[..random.Next(bytes.Length)];
            try
            {
                var (_, records) = VersionFile.ParseService(bytes);
                Assert.All(records.Values, r => Assert.True(BundlePath.IsSafe(r.AssetBundleName)));
            }
            catch (VersionFileException) { }
            try { VersionFile.ParseLocal(bytes); }
            catch (VersionFileException) { }
        }
    }
}
