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
        File.WriteAllText(Path.Combine(m_Dir.Path, "secret.txt"), "x");
        BuiltInResources.RootDirectory = Path.Combine(m_Dir.Path, "DataTable");
    }

    public void Dispose()
    {
        BuiltInResources.RootDirectory = "";
        BuiltInResources.Unregister("UI/Form");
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
        Assert.Empty(BuiltInResources.LoadAll("Nothing"));
    }

    [Fact]
    public void Bundles_round_trip_and_damaged_files_load_as_none()
    {
        var bytes = AssetBundle.Build("download/scenes/level_1.assetbundle", new Dictionary<string, byte[]> { ["scene.json"] = Encoding.UTF8.GetBytes("{}") });
        var request = AssetBundle.LoadFromMemoryAsync(bytes);
        Assert.True(request.IsDone);
        var bundle = request.assetBundle!;
        Assert.Equal("download/scenes/level_1.assetbundle", bundle.Name);
        Assert.Equal("{}", bundle.LoadAsset("scene.json")!.Text);
        bundle.Unload(false);
        Assert.Null(bundle.LoadAsset("scene.json"));

        Assert.Null(AssetBundle.LoadFromMemoryAsync([1, 2, 3]).assetBundle);
        Assert.Null(AssetBundle.LoadFromFileAsync(Path.Combine(m_Dir.Path, "none")).assetBundle);
        Assert.Null(FileRequest.Read(Path.Combine(m_Dir.Path, "none")).Bytes);
    }
}
