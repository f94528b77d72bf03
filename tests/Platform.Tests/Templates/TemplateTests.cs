/*
 * Checks what an instance takes over from an ObjectTemplate and what stays separate. BuildTemplate
 * makes a small tree whose Linker components refer to each other, to their objects and to one
 * asset outside the tree. SceneObject.Instantiate then copies it, and the tests compare
 * references: those inside the tree must lead to the copy's own objects, while the outside asset
 * stays shared. Other tests cover placement under a parent, copying from a component and capturing
 * a live object.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Templates;

public class TemplateTests
{
    /// <summary>
    /// A plain class outside the object tree, so copies keep the same reference instead of getting
    /// their own.
    /// </summary>
    private sealed class Shared { }

    private sealed class Linker : Behaviour
    {
        public Transform? Target;
        public Linker? Peer;
        public SceneObject[] Parts = Array.Empty<SceneObject>();
        public List<Transform> Path = new();
        public Shared? Asset;
        /// <summary>
        /// Counts Awake calls, which tells a stored template component (0) from one that has run
        /// (1).
        /// </summary>
        public int Awakes { get; private set; }
        [TemplateField] private int m_Tuned;
        private int m_RunState = 7;
        private readonly Dictionary<int, int> m_Cache = new();

        public int Tuned { get => m_Tuned; set => m_Tuned = value; }
        public int RunState { get => m_RunState; set => m_RunState = value; }
        public Dictionary<int, int> Cache => m_Cache;

        protected override void Awake() => Awakes++;
    }

    /// <summary>
    /// Builds "unit" with the children "child" and the inactive "hidden". RunState and Cache are
    /// given values only so that a test can see them left behind, while Tuned must come through.
    /// </summary>
    private static (ObjectTemplate Template, Linker Root, Linker Child) BuildTemplate(Shared asset)
    {
        var template = new ObjectTemplate("unit");
        var root = template.Root.AddComponent<Linker>();
        var childObject = new SceneObject("child", template.Root.Transform) { Tag = "Part", Layer = 8 };
        childObject.Transform.LocalPosition = new Vector3(0, 1, 0);
        var child = childObject.AddComponent<Linker>();
        var hidden = new SceneObject("hidden", template.Root.Transform);
        hidden.SetActive(false);

        root.Target = childObject.Transform;
        root.Peer = child;
        root.Parts = new[] { childObject, hidden };
        root.Path.Add(childObject.Transform);
        root.Asset = asset;
        root.Tuned = 42;
        root.RunState = 99;
        root.Cache[1] = 1;
        // Closes a loop between root and child, so copying has to cope with references that lead
        // back to an object already being copied.
        child.Peer = root;
        return (template, root, child);
    }

    [Fact]
    public void A_copy_points_at_its_own_objects_and_shares_outside_things()
    {
        using var host = new TestHost();
        var asset = new Shared();
        var (template, original, _) = BuildTemplate(asset);
        Assert.Equal(0, original.Awakes);                        // templates never run

        var copy = SceneObject.Instantiate(template).GetComponent<Linker>()!;
        var copyChild = copy.Transform.Find("child")!;
        Assert.Equal("unit(Clone)", copy.Name);
        Assert.Same(copyChild, copy.Target);
        Assert.Same(copyChild.GetComponent<Linker>(), copy.Peer);
        // Follows the loop from the copied root to the copied child and back; ending at the
        // template's root would mean a missed reference.
        Assert.Same(copy, copy.Peer!.Peer);
        Assert.Equal(new[] { copyChild.SceneObject, copy.Transform.Find("hidden")!.SceneObject }, copy.Parts);
        Assert.NotSame(original.Parts, copy.Parts);
        Assert.Equal(new[] { copyChild }, copy.Path);
        Assert.NotSame(original.Path, copy.Path);
        Assert.Same(asset, copy.Asset);
        Assert.Equal(("Part", 8), (copyChild.SceneObject.Tag, copyChild.SceneObject.Layer));
        Assert.Equal(new Vector3(0, 1, 0), copyChild.LocalPosition);

        Assert.Equal(42, copy.Tuned);                            // marked private fields are taken over
        Assert.Equal(7, copy.RunState);                          // other private state starts fresh
        // Both checks are needed: the entry set on the template must not appear, and the
        // dictionary must not be the template's own.
        Assert.Empty(copy.Cache);
        Assert.NotSame(original.Cache, copy.Cache);
        Assert.Equal(1, copy.Awakes);
        Assert.False(copy.Transform.Find("hidden")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Copies_are_independent_of_each_other_and_of_the_template()
    {
        using var host = new TestHost();
        var (template, original, _) = BuildTemplate(new Shared());
        // The argument is a component, so the result is a Linker, while the next line passes a
        // template and gets a SceneObject.
        var first = SceneObject.Instantiate(original);
        var second = SceneObject.Instantiate(template);
        first.GetComponent<Linker>()!.Path.Clear();
        // Clearing the first copy's path must leave one entry in the other copy and in the
        // template, which proves that no list is shared.
        Assert.Single(second.GetComponent<Linker>()!.Path);
        Assert.Single(original.Path);
        SceneObject.DestroyImmediate(first);
        Assert.True(second.IsAlive);
        Assert.True(template.Root.IsAlive);
    }

    /// <summary>
    /// The parent stands at x = 2 and the template at x = 3. Read as local, the copy ends up at 2 +
    /// 3 = 5; read as world, it stays at 3.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 1f, 2f)]
    [InlineData(true, 3f, 1f, 2f)]
    public void Instantiate_under_a_parent_reads_the_template_pose_as_local_or_world(bool worldPositionStays, float expectedX, float y, float z)
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("t");
        template.Root.Transform.LocalPosition = new Vector3(3, y, z);
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(2, 0, 0);

        var copy = SceneObject.Instantiate(template, parent, worldPositionStays);
        Assert.Same(parent, copy.Transform.Parent);
        // Compares by distance with a small tolerance, since the parent transform's arithmetic may
        // round.
        Assert.True(Vector3.Distance(new Vector3(expectedX, y, z), copy.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component()
    {
        using var host = new TestHost();
        var (_, _, child) = BuildTemplate(new Shared());
        var copy = SceneObject.Instantiate(child);
        Assert.NotSame(child, copy);
        // The name comes from the component's own object, not from the template's root "unit".
        Assert.Equal("child(Clone)", copy.Name);
        Assert.True(copy.IsAlive);
    }

    [Fact]
    public void Capture_stores_a_live_object_without_waking_the_stored_copy()
    {
        using var host = new TestHost();
        var live = new SceneObject("live");
        var linker = live.AddComponent<Linker>();
        linker.Tuned = 5;
        var template = ObjectTemplate.Capture(live);
        Assert.True(template.Root.IsTemplateObject);
        Assert.Equal(0, template.Root.GetComponent<Linker>()!.Awakes);
        // The value survives two copies, from the live object into the template and from there
        // into the instance.
        Assert.Equal(5, SceneObject.Instantiate(template).GetComponent<Linker>()!.Tuned);
        // Live objects may not be parented under a template, which keeps the stored tree apart
        // from the running scene.
        Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(template.Root.Transform));
    }
}
