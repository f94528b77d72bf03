/*
 * Checks the cube and character skins that SkinCatalog builds: their ids, which are unlocked at
 * first, that they look different, and that character templates are shared. The character tests
 * open a TestHost before they build skins. Templates must be registered through
 * RegisterCharacterTemplates before BuiltInResources can load them by path.
 */
using Corvel.Play;
using TestSupport;

namespace Corvel.Tests.Play;

public sealed class SkinCatalogTests
{
    [Fact]
    public void Six_cube_skins_with_their_own_colours_and_only_the_first_owned()
    {
        var skins = SkinCatalog.BuildCubeSkins();
        Assert.Equal(6, skins.Length);
        // Ids equal array positions, so an id can serve as an index into the skins.
        Assert.Equal(Enumerable.Range(0, 6), skins.Select(s => s.Id));
        Assert.Equal([true, false, false, false, false, false], skins.Select(s => s.IsUnlock));
        Assert.Equal(6, skins.Select(s => s.SkinMaterial!.Color).Distinct().Count());
        Assert.Equal(6, skins.Select(s => s.TrailColor).Distinct().Count());
        Assert.All(skins, s => Assert.NotNull(s.Image));
    }

    [Fact]
    public void Six_distinct_character_figures_with_only_the_first_owned()
    {
        using var host = new TestHost();
        var skins = SkinCatalog.BuildCharacterSkins();
        Assert.Equal(6, skins.Length);
        Assert.Equal(Enumerable.Range(0, 6), skins.Select(s => s.Id));
        Assert.Equal([true, false, false, false, false, false], skins.Select(s => s.IsUnlock));
        // One signature per figure, made of its material colours and vertex count; two figures
        // clash only if both parts match.
        var looks = new HashSet<string>();
        foreach (var skin in skins)
        {
            var figure = SceneObject.Instantiate(skin.CharacterCtrl!);
            var skinned = figure.Transform.FindDeep(CharacterRig.SkinName)!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.True(skinned.SharedMesh!.SubMeshCount >= 4, $"{figure.Name} has only {skinned.SharedMesh.SubMeshCount} sub-meshes");
            // Stands on its origin at rest: nothing below the stack top it is put on.
            var baked = new Mesh("Baked");
            // Baking gives the vertices in the current pose, so the lowest point is that of the
            // standing figure, with a thousandth of a unit allowed for rounding.
            skinned.BakeMesh(baked);
            Assert.True(baked.LocalBounds().Min.Y >= -1e-3f, $"{figure.Name} reaches below its feet");
            looks.Add(string.Join(",", skinned.SharedMaterials.Select(m => m.Color)) + skinned.SharedMesh.Vertices.Length);
        }
        Assert.Equal(6, looks.Count);
    }

    [Fact]
    public void A_figure_is_built_on_first_use_and_its_pooled_resource_is_the_same_template()
    {
        using var host = new TestHost();
        var skins = SkinCatalog.BuildCharacterSkins();
        SkinCatalog.RegisterCharacterTemplates(skins);
        Assert.All(skins, s => Assert.True(s.HasCharacter));
        // Skin 2 is loaded by path before its property is read, and skin 3 the other way round, so
        // either route may come first and both must yield the same instance.
        var fromResources = BuiltInResources.Load<ObjectTemplate>(SkinCatalog.CharacterResourcePath(2));
        Assert.NotNull(fromResources);
        Assert.Same(skins[2].CharacterCtrl, fromResources);
        Assert.Same(skins[3].CharacterCtrl, skins[3].CharacterCtrl);
        Assert.Same(skins[3].CharacterCtrl, BuiltInResources.Load<ObjectTemplate>(SkinCatalog.CharacterResourcePath(3)));
    }
}
