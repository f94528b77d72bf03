/*
 * Checks how a main asset's full name becomes a resource path and how the loader answers for a
 * found and a missing asset. The loading test makes a temporary folder the resources root before
 * the harness starts, so the requests are answered from the one file it writes.
 */
using Corvel.Core;
using Corvel.Resource;
using Corvel.Tests.Harness;
using Corvel.Tests.Procedure;
using TestSupport;

namespace Corvel.Tests.Resource;

public class MainAssetTests
{
    /// <summary>
    /// The cut falls at the first dot even inside a folder name: "UI/UIRes/set.a/icon.png" ends as
    /// "UI/UIRes/set".
    /// </summary>
    [Theory]
    [InlineData("Assets/Download/DataTable/Sys_UIForm.bytes", "DataTable/Sys_UIForm")]
    [InlineData("Assets/Download/UI/UIRes/set.a/icon.png", "UI/UIRes/set")]
    [InlineData("Assets/Download/UI/UIPrefab/Form", "UI/UIPrefab/Form")]
    [InlineData("Other/Assets/Download/X.prefab", "Other/X")]
    public void The_full_name_is_cut_at_its_first_dot_without_the_download_prefix(string fullName, string path)
    {
        Assert.Equal(path, MainAssetLoaderRoutine.ToResourcePath(fullName));
    }

    [Fact]
    public void A_main_asset_loads_before_the_call_returns_and_a_missing_one_never_calls_back()
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(Path.Combine(dir.Path, "UI", "UIRes"));
        // Named "set" because the request for "set.a/icon.png" below is cut down to that.
        File.WriteAllText(Path.Combine(dir.Path, "UI", "UIRes", "set.bin"), "icon");
        using var start = new GameHarness(resourcesRoot: dir.Path);
        var loader = GameEntry.Resource.ResourceLoaderManager;

        ResourceEntity? loaded = null;
        loader.LoadMainAsset(AssetCategory.UIRes, "Assets/Download/UI/UIRes/set.a/icon.png", e => loaded = e);
        Assert.Equal("icon", (loaded?.Target as TextAsset)?.Text);
        Assert.Equal(AssetCategory.UIRes, loaded!.Category);
        Assert.False(loaded.IsAssetBundle);
        Assert.Equal(0, loaded.ReferenceCount);

        var called = false;
        loader.LoadMainAsset(AssetCategory.UIRes, "Assets/Download/UI/UIRes/missing.png", _ => called = true);
        // A failure shows only in the log, so a caller cannot wait on the callback to learn of it.
        Assert.False(called);
        Assert.Equal(1, start.Count("资源加载失败! assetFullName==Assets/Download/UI/UIRes/missing.png"));

        loader.LoadMainAsset(AssetCategory.UIRes, "Assets/Download/UI/UIRes/set.png", null);
        Assert.Equal(1, start.Count("资源加载成功 未传入成功回调函数==Assets/Download/UI/UIRes/set.png"));
    }
}
