/*
 * Checks loading of built-in resources and asset bundles against real files in a temporary folder.
 * The xUnit runner creates a new instance for each test, so the constructor lays out the folder
 * and points BuiltInResources at it, and Dispose undoes both. The resource root, the registered
 * objects and the bundle size limits are static state that outlives a test, so whatever a test
 * changes there has to be put back. The bundle tests build their archives in memory, and one of
 * them patches the bytes to make an archive lie about its contents.
 */
using System.Text;
using TestSupport;

namespace Platform.Tests.Assets;

public sealed class AssetsTests : IDisposable
{
    private readonly TempDirectory m_Dir = new();

    public AssetsTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Dir.Path, "DataTable", "Localization"));
        File.WriteAllText(Path.Combine(m_Dir.Path, "DataTable", "Sys_Audio.bytes"), "audio");
        File.WriteAllText(Path.Combine(m_Dir.Path, "DataTable", "Localization", "English.bytes"), "en");
        // Sits beside the resource root, not in it, so "../secret" leads to a file that exists and
        // a null result shows that the path was refused.
        File.WriteAllText(Path.Combine(m_Dir.Path, "secret.txt"), "x");
        BuiltInResources.RootDirectory = Path.Combine(m_Dir.Path, "DataTable");
    }

    public void Dispose()
    {
        // The three names cover what the tests register, and no single test registers them all, so
        // Unregister is also called here with names that are not registered.
        BuiltInResources.RootDirectory = "";
        BuiltInResources.Unregister("UI/Form");
        BuiltInResources.Unregister("UI/Built");
        BuiltInResources.Unregister("UI/Nothing");
        m_Dir.Dispose();
    }

    [Theory]
    [InlineData("Sys_Audio", "audio")]
    [InlineData("Localization/English", "en")]
    [InlineData("Missing", null)]
    [InlineData("../secret", null)]
    [InlineData("/etc/passwd", null)]
    public void Files_load_by_path_without_extension_and_never_from_outside(string path, string? text)
    {
        Assert.Equal(text, BuiltInResources.Load<TextAsset>(path)?.Text);
    }

    [Fact]
    public void Registered_objects_come_first_and_folders_list_their_files()
    {
        var form = new object();
        BuiltInResources.Register("UI/Form", form);
        Assert.Same(form, BuiltInResources.Load("UI/Form"));
        Assert.Equal(["English"], BuiltInResources.LoadAll("Localization").Select(a => a.Name));
        // A folder that does not exist gives an empty sequence, not null and not an exception.
        Assert.Empty(BuiltInResources.LoadAll("Nothing"));
    }

    [Fact]
    public void A_deferred_asset_is_built_once_on_its_first_load_and_a_null_build_reads_as_none()
    {
        int builds = 0;
        // The factory counts its own calls: the count must still be 0 after registering and 1
        // after two loads.
        BuiltInResources.Register("UI/Built", () => { builds++; return new object(); });
        BuiltInResources.Register("UI/Nothing", () => null);
        Assert.Equal(0, builds);
        var first = BuiltInResources.Load("UI/Built");
        // Needed before the Same check, which would also pass if both loads gave null.
        Assert.NotNull(first);
        Assert.Same(first, BuiltInResources.Load("UI/Built"));
        Assert.Equal(1, builds);
        Assert.Null(BuiltInResources.Load("UI/Nothing"));
    }

    [Fact]
    public void Bundles_round_trip_and_damaged_files_load_as_none()
    {
        // The name is stored inside the bytes: loading gets nothing else, yet the bundle reports
        // the full path again.
        var bytes = AssetBundle.Build("download/scenes/level_1.assetbundle", new Dictionary<string, byte[]> { ["scene.json"] = Encoding.UTF8.GetBytes("{}") });
        var request = AssetBundle.LoadFromMemoryAsync(bytes);
        Assert.True(request.IsDone);
        var bundle = request.assetBundle!;
        Assert.Equal("download/scenes/level_1.assetbundle", bundle.Name);
        Assert.Equal("{}", bundle.LoadAsset("scene.json")!.Text);
        bundle.Unload(false);
        Assert.Null(bundle.LoadAsset("scene.json"));

        // Bad input still gives a request object; only the bundle or the bytes inside it are null.
        Assert.Null(AssetBundle.LoadFromMemoryAsync([1, 2, 3]).assetBundle);
        Assert.Null(AssetBundle.LoadFromFileAsync(Path.Combine(m_Dir.Path, "none")).assetBundle);
        Assert.Null(FileRequest.Read(Path.Combine(m_Dir.Path, "none")).Bytes);
    }

    // A small archive must not claim the machine's memory: entries are read from their declared size, within limits.
    [Theory]
    [InlineData("declared over the asset limit")]
    [InlineData("over the bundle limit")]
    [InlineData("inflating past its declared size")]
    public void A_bundle_that_inflates_past_its_limits_loads_as_none(string fault)
    {
        // The limits are static, so they are saved here and restored in the finally block, which
        // also runs on the early return and on a failed assertion.
        var (asset, bundle) = (AssetBundle.MaxAssetBytes, AssetBundle.MaxBundleBytes);
        try
        {
            AssetBundle.MaxAssetBytes = 1 << 20;
            AssetBundle.MaxBundleBytes = 3 << 20;
            // One byte over the 1 MiB limit (1,048,577) in the first case, exactly at the limit in
            // the others, so those can only be refused for their own fault.
            var entries = new Dictionary<string, byte[]> { ["a.bin"] = new byte[fault == "declared over the asset limit" ? (1 << 20) + 1 : 1 << 20] };
            // Three more entries make 4 MiB against a bundle limit of 3 MiB, while each entry
            // alone stays within the asset limit.
            if (fault == "over the bundle limit")
                for (int i = 0; i < 3; i++) entries[$"more{i}.bin"] = new byte[1 << 20];
            var bytes = AssetBundle.Build("bomb", entries);
            if (fault == "inflating past its declared size")
            {
                DeclareSize(bytes, "a.bin", 16);
                // Never more than it declares: refused, or cut at the declared size.
                var lying = AssetBundle.LoadFromMemoryAsync(bytes).assetBundle;
                Assert.True(lying is null || lying.LoadAsset("a.bin")!.Bytes.Length <= 16);
                return;
            }

            Assert.Null(AssetBundle.LoadFromMemoryAsync(bytes).assetBundle);
        }
        finally
        {
            (AssetBundle.MaxAssetBytes, AssetBundle.MaxBundleBytes) = (asset, bundle);
        }
    }

    // Rewrites the uncompressed size an archive declares for an entry, in its local and central headers.
    private static void DeclareSize(byte[] zip, string name, uint size)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        // The bound keeps a whole 46-byte central header inside the array, so the reads and slices
        // below stay in range.
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            uint signature = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i));
            int nameAt = signature == 0x04034b50 ? i + 30 : signature == 0x02014b50 ? i + 46 : -1;
            // For any other signature the value is meaningless, but nameAt is then -1 and the next
            // line skips it.
            int sizeAt = signature == 0x04034b50 ? i + 22 : i + 24;
            if (nameAt < 0 || !zip.AsSpan(nameAt).StartsWith(nameBytes)) continue;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(sizeAt), size);
        }
    }
}
