/*
 * Checks that copying a component by reflection and by a compiled copier gives the same result.
 * Build makes a template whose root and child both carry the type under test, and AssertCopied
 * compares an instance with the template's root. The tests choose the path either by copying just
 * once, by calling CompileNow, or by copying until the background compile has happened.
 */
using System.Numerics;
using Platform.Templates;
using TestSupport;

namespace Platform.Tests.Templates;

/// <summary>The reflection copy of a type's first copies and its compiled copier take over the same fields.</summary>
public class ComponentCopierTests
{
    private interface IPart { }

    /// <summary>
    /// Holds one field for each kind of copying: references within the template, an array and a
    /// list of them, a plain value, a shared string, a readonly array, and private fields with and
    /// without TemplateField.
    /// </summary>
    private abstract class Parts : Behaviour, IPart
    {
        public Transform? Target;
        public IPart? Peer;
        public SceneObject[] Objects = [];
        public List<Transform> Path = new();
        public Vector3 Offset;
        public string? Label;
        public readonly int[] Fixed = new int[2];
        [TemplateField] private int m_Tuned;
        private int m_RunState = 7;

        public int Tuned { get => m_Tuned; set => m_Tuned = value; }
        public int RunState { get => m_RunState; set => m_RunState = value; }
    }

    /// <summary>
    /// The compiled state is kept per type, so each path has its own type; sharing one would let
    /// one test's copies affect another's IsCompiled check.
    /// </summary>
    private sealed class ReflectedParts : Parts { }
    private sealed class CompiledParts : Parts { }
    private sealed class OftenCopiedParts : Parts { }

    private static (ObjectTemplate Template, Parts Root) Build<T>() where T : Parts, new()
    {
        var template = new ObjectTemplate("parts");
        var root = template.Root.AddComponent<T>();
        var child = new SceneObject("child", template.Root.Transform);
        var childParts = child.AddComponent<T>();
        root.Target = child.Transform;
        root.Peer = childParts;
        // Refers to the root itself as well as the child, so both references have to be redirected
        // to the copy's objects.
        root.Objects = [child, template.Root];
        root.Path.Add(child.Transform);
        root.Offset = new Vector3(1, 2, 3);
        root.Label = "shared";
        root.Fixed[1] = 5;
        root.Tuned = 42;
        root.RunState = 99;
        return (template, root);
    }

    private static void AssertCopied(Parts original, Parts copy)
    {
        var child = copy.Transform.Find("child")!;
        Assert.Same(child, copy.Target);
        Assert.Same(child.GetComponent<Parts>(), copy.Peer);
        Assert.Equal([child.SceneObject, copy.SceneObject], copy.Objects);
        Assert.NotSame(original.Objects, copy.Objects);
        Assert.Equal([child], copy.Path);
        Assert.NotSame(original.Path, copy.Path);
        Assert.Equal(new Vector3(1, 2, 3), copy.Offset);
        Assert.Same(original.Label, copy.Label);
        // The readonly array gets its contents copied but remains a separate array in the copy.
        Assert.Equal([0, 5], copy.Fixed);
        Assert.NotSame(original.Fixed, copy.Fixed);
        Assert.Equal(42, copy.Tuned);
        // The original holds 99, but the unmarked private field keeps its initial 7 in the copy.
        Assert.Equal(7, copy.RunState);
    }

    [Fact]
    public void A_first_copy_by_reflection_takes_over_what_a_compiled_copy_does()
    {
        using var host = new TestHost();
        var (reflectedTemplate, reflected) = Build<ReflectedParts>();
        AssertCopied(reflected, SceneObject.Instantiate(reflectedTemplate).GetComponent<Parts>()!);
        // Shows that the copy just checked was made by reflection, since the type still has no
        // compiled copier.
        Assert.False(ComponentCopier.IsCompiled(typeof(ReflectedParts)));

        var (compiledTemplate, compiled) = Build<CompiledParts>();
        ComponentCopier.CompileNow(typeof(CompiledParts));
        Assert.True(ComponentCopier.IsCompiled(typeof(CompiledParts)));
        AssertCopied(compiled, SceneObject.Instantiate(compiledTemplate).GetComponent<Parts>()!);
    }

    [Fact]
    public void A_type_copied_again_and_again_gets_its_compiled_copier_off_the_calling_thread()
    {
        using var host = new TestHost();
        var (template, original) = Build<OftenCopiedParts>();
        // Each instantiation copies the root's and the child's component.
        for (int i = 0; i < ComponentCopier.CompileAfterCopies; i++)
            SceneObject.Instantiate(template);
        // Compilation runs on another thread, so the test polls for up to 10 s. The loop made two
        // component copies per round, twice the threshold in total.
        Assert.True(SpinWait.SpinUntil(() => ComponentCopier.IsCompiled(typeof(OftenCopiedParts)), TimeSpan.FromSeconds(10)));
        AssertCopied(original, SceneObject.Instantiate(template).GetComponent<Parts>()!);
    }
}
