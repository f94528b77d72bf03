/*
 * Tests the parsers of the version files without a game or a server. A file written from two
 * records has to read back the same, a wrong one has to be refused with a message about what is
 * wrong, and the cached copy has to yield its tag and records or null. Two tests also damage a
 * good file at random many times, to show that no input leads to an unexpected exception.
 */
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
        // Both sides are compared as sequences, so the order of the records has to survive as well
        // as their values.
        Assert.Equal(Records.Select(r => (r.AssetBundleName, r.MD5, r.Size)), records.Values.Select(r => (r.AssetBundleName, r.MD5, r.Size)));
    }

    /// <summary>
    /// In the rows about a bundle, the fields checked earlier are valid, so the message belongs to
    /// the one that is broken. The row with Size -1, for instance, needs a proper MD5 or it would
    /// stop at the digest.
    /// </summary>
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
        // The fixed seed repeats the same damage on each run. One more call to random in the loop
        // would shift the damage of the rounds that follow.
        var random = new Random(19);
        for (int round = 0; round < 2000; round++)
        {
            var bytes = (byte[])good.Clone();
            // The upper bound is exclusive: 1 to 5 bytes are overwritten.
            int changes = random.Next(1, 6);
            for (int i = 0; i < changes; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // About one round in four also cuts the file, to a length from 0 up to one byte short
            // of the whole.
            if (random.Next(4) == 0) bytes = bytes[..random.Next(bytes.Length)];
            try
            {
                var (_, records) = VersionFile.ParseService(bytes);
                // Damage may leave a readable file with a changed name, which then still has to be
                // a safe path. Any exception other than the one caught below fails the test.
                Assert.All(records.Values, r => Assert.True(BundlePath.IsSafe(r.AssetBundleName)));
            }
            catch (VersionFileException) { }
            try { VersionFile.ParseLocal(bytes); }
            catch (VersionFileException) { }
        }
    }

    [Fact]
    public void The_cached_service_file_reads_back_with_its_tag_and_a_damaged_cache_is_ignored()
    {
        // The cache is the tag with its quotes on the first line, then the service file as it was
        // written.
        var good = System.Text.Encoding.UTF8.GetBytes("\"5-abc\"\n" + VersionFile.WriteService("1.2", Records));
        var cached = ServiceVersionCache.Parse(good);
        Assert.NotNull(cached);
        Assert.Equal(("\"5-abc\"", "1.2", 2), (cached.ETag, cached.Version, cached.Records.Count));

        var random = new Random(190);
        for (int round = 0; round < 2000; round++)
        {
            var bytes = (byte[])good.Clone();
            int changes = random.Next(1, 6);
            for (int i = 0; i < changes; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            if (random.Next(4) == 0) bytes = bytes[..random.Next(bytes.Length)];
            // Whatever it holds, a cache reads as a tag safe to send back and a valid file, or not at all.
            if (ServiceVersionCache.Parse(bytes) is { } read)
                Assert.All(read.ETag, c => Assert.InRange(c, (char)0x20, (char)0x7E));
        }
    }

    /// <summary>
    /// In order: nothing at all, a tag without a file, a tag without quotes, a tag line followed by
    /// a second header line, and a good tag above JSON that is cut off.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\"a\"")]
    [InlineData("no-quotes\n{\"Version\":\"1\",\"AssetBundles\":{}}")]
    [InlineData("\"a\"\r\nX-Injected: 1\n{\"Version\":\"1\",\"AssetBundles\":{}}")]
    [InlineData("\"a\"\n{\"Version\":\"1\",\"AssetBundles\":")]
    public void A_cache_that_is_not_a_sendable_tag_and_a_whole_file_is_ignored(string text) =>
        Assert.Null(ServiceVersionCache.Parse(System.Text.Encoding.UTF8.GetBytes(text)));
}
