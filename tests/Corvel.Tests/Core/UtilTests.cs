/*
 * Covers the small static helpers for number parsing, files, scene objects, resource paths and the
 * device identifier. Each test stands alone: file tests work in a temporary directory, and tests
 * that need scene objects first create a TestHost. Much of the checking concerns bad or missing
 * input, where some helpers return a neutral value and others let the exception through.
 */
using System.Globalization;
using System.Numerics;
using Corvel.Core;
using TestSupport;

namespace Corvel.Tests.Core;

public sealed class UtilTests
{
    /// <summary>
    /// Surrounding spaces and a sign are accepted, but the whole text must be a number: "42a" gives
    /// 0, not 42. Failure and a real zero look the same to the caller.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" 42 ", 42)]
    [InlineData("-17", -17)]
    [InlineData("+5", 5)]
    [InlineData("42a", 0)]
    [InlineData("12345678901", 0)]   // out of range
    [InlineData("4.5", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ToInt(string? text, int expected) => Assert.Equal(expected, StringUtil.ToInt(text));

    [Theory]
    [InlineData("12345678901", 12345678901L)]
    [InlineData("99999999999999999999", 0L)]
    [InlineData("x", 0L)]
    public void ToLong(string text, long expected) => Assert.Equal(expected, StringUtil.ToLong(text));

    /// <summary>
    /// The decimal separator comes from the current culture, so "1,5" is read as 1.5 under de-DE.
    /// The same text may give another number on a machine with other regional settings.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1.5", 1.5f)]
    [InlineData("en-US", " -2.25 ", -2.25f)]
    [InlineData("de-DE", "1,5", 1.5f)]
    [InlineData("en-US", "1.5x", 0f)]
    [InlineData("en-US", null, 0f)]
    public void ToFloat_follows_the_current_culture(string culture, string? text, float expected)
    {
        var was = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { Assert.Equal(expected, StringUtil.ToFloat(text)); }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void CreateTextFile_replaces_a_longer_file_without_leftovers_or_temporary_files()
    {
        using var dir = new TempDirectory();
        string path = dir.File("VersionFile.bytes");
        // The old content is 1000 bytes and the new text only 10, as é takes two bytes in UTF-8.
        // Writing over the start without cutting the file would leave 990 old bytes behind.
        File.WriteAllText(path, new string('x', 1000));

        IOUtil.CreateTextFile(path, "{\"v\":\"é\"}");

        Assert.Equal("{\"v\":\"é\"}"u8.ToArray(), File.ReadAllBytes(path)); // UTF-8 without a byte-order mark
        Assert.Equal([path], Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void CreateTextFile_into_a_missing_folder_fails_to_the_caller()
    {
        using var dir = new TempDirectory();
        // ThrowsAny also accepts subclasses, and a missing folder typically raises
        // DirectoryNotFoundException, which derives from IOException.
        Assert.ThrowsAny<IOException>(() => IOUtil.CreateTextFile(Path.Combine(dir.Path, "no", "f.txt"), "x"));
    }

    [Fact]
    public void GetFileBuffer_and_DeleteFile()
    {
        using var dir = new TempDirectory();
        string path = dir.File("data.bin");
        // A missing file gives null and an existing empty one an empty array, so callers can tell
        // the two apart.
        Assert.Null(IOUtil.GetFileBuffer(path));
        File.WriteAllBytes(path, []);
        Assert.Empty(IOUtil.GetFileBuffer(path)!);
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, IOUtil.GetFileBuffer(path));

        IOUtil.DeleteFile(path);
        IOUtil.DeleteFile(path); // already gone: nothing happens
        Assert.False(File.Exists(path));
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void GetOrCreatComponent_reuses_a_live_component_and_replaces_a_destroyed_one()
    {
        using var host = new TestHost();
        var obj = new SceneObject("holder");
        var first = GameObjectUtil.GetOrCreatComponent<Marker>(obj);
        Assert.Same(first, GameObjectUtil.GetOrCreatComponent<Marker>(obj));

        // Only the component is destroyed. The holder object lives on, so the next call has to
        // notice the dead component and add a new one to the same object.
        SceneObject.DestroyImmediate(first);
        var second = GameObjectUtil.GetOrCreatComponent<Marker>(obj);
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void SetText_sets_a_live_text_and_leaves_a_missing_or_destroyed_one()
    {
        using var host = new TestHost();
        var live = new SceneObject("live").AddComponent<Platform.UI.Text>();
        var gone = new SceneObject("gone").AddComponent<Platform.UI.Text>();
        // Set before the destruction, so that a write to the dead component would show in the
        // final check.
        gone.Content = "before";
        SceneObject.DestroyImmediate(gone.SceneObject);

        GameObjectUtil.SetText(live, "hello");
        GameObjectUtil.SetText(gone, "after");
        GameObjectUtil.SetText(null, "nobody");

        Assert.Equal("hello", live.Content);
        Assert.Equal("before", gone.Content);
    }

    [Fact]
    public void SetParent_puts_the_object_at_the_parent_origin()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        // The child gets a position, scale and rotation that all differ from the defaults, so each
        // reset made by SetParent is visible.
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.LocalScale = new Vector3(3, 3, 3);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        GameObjectUtil.SetParent(child, parent.Transform);

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        // A local position of zero lands on the parent's own position, and the parent's scale of 2
        // has no effect on it.
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void AddChild_keeps_local_values_and_takes_the_parent_layer()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("item");
        // The offset must survive under a parent at (10, 0, 0), because AddChild, unlike
        // SetParent, does not reset the local values.
        template.Root.Transform.LocalPosition = new Vector3(0, 1, 0);
        var parent = new SceneObject("list") { Layer = 5 };
        parent.Transform.Position = new Vector3(10, 0, 0);

        var item = GameUtil.AddChild(parent.Transform, template);
        // Without a parent the copy becomes a root object, and with no layer to take over it stays
        // on layer 0.
        var loose = GameUtil.AddChild(null, template);

        Assert.Same(parent.Transform, item.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), item.Transform.LocalPosition);
        Assert.Equal(5, item.Layer);
        Assert.Null(loose.Transform.Parent);
        Assert.Equal(0, loose.Layer);
    }

    [Fact]
    public void Resource_path_and_device_identifier()
    {
        // The helper adds both the resource folder and the .png extension, so callers pass the
        // short name without either.
        Assert.Equal("Assets/Download/UI/UIRes/Common/btn.png", GameUtil.GetUIResPath("Common/btn"));
        using var host = new TestHost();
        Assert.Equal(Application.DeviceUniqueIdentifier, DeviceUtil.DeviceIdentifier);
        Assert.False(string.IsNullOrEmpty(DeviceUtil.DeviceIdentifier));
    }
}
