/*
 * Checks skinned drawing by running two frames of a small scene in a window, saving a screenshot
 * and counting its strongly red, green or blue pixels. Each theory takes its cases from a static
 * data property, sets one skinned square before a black background, and loads the picture after
 * the host is disposed. One theory tells by colour which of two meshes was drawn; the other tells
 * by position whether the bone weights were applied together. The temporary directories must
 * outlive the host, since the picture is read from one of them.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Backends.Raylib;

/// <summary>Skinned meshes drawn in a real window, bent on the graphics card; skipped without a display.</summary>
public class SkinnedWindowTests
{
    /// <summary>
    /// The leading channel must exceed 120 and be more than twice each of the others, so black
    /// matches none of these three tests and no colour matches two. (200, 90, 90) counts as red;
    /// (200, 100, 100) does not, because 200 is not more than 200.
    /// </summary>
    private static bool Reddish((byte R, byte G, byte B) c) => c.R > 120 && c.R > c.G * 2 && c.R > c.B * 2;
    private static bool Blueish((byte R, byte G, byte B) c) => c.B > 120 && c.B > c.R * 2 && c.B > c.G * 2;
    private static bool Greenish((byte R, byte G, byte B) c) => c.G > 120 && c.G > c.R * 2 && c.G > c.B * 2;

    public static TheoryData<float, bool, bool> Sizes => new()
    {
        // scale of the square (a quarter of the view's height at 1), whether its low-detail mesh fits, which one shows
        { 1f, true, false },
        { 0.25f, true, true },
        { 0.25f, false, false },
    };

    [WindowTheory]
    [MemberData(nameof(Sizes))]
    public void A_mesh_small_on_screen_draws_its_low_detail_twin_when_that_fits(float scale, bool lowFits, bool lowShows)
    {
        using var data = new TempDirectory();
        using var shot = new TempDirectory();
        var path = Path.Combine(shot.Path, "frame.png");
        using (var host = new WindowHost(data.Path, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            camera.FieldOfView = 60f;
            // The full mesh is green, its twin red (in the vertex colours, under a white material).
            static Mesh Square(Color color, int subMeshes)
            {
                Vector3[] vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
                var mesh = new Mesh("Square");
                // The twelve indices list the same two triangles twice, the second time with
                // reversed winding, so the square has a face on either side.
                mesh.Set(vertices, [.. vertices.Select(_ => -Vector3.UnitZ)], new Vector2[4], [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2], [color, color, color, color]);
                // Each winding gets its own range of six indices. The shape stays the same; the
                // second sub-mesh is what makes the twin not fit the full mesh, which has one.
                if (subMeshes > 1) mesh.SetSubMeshes([new SubMesh(0, 6), new SubMesh(6, 6)]);
                // With full weight on bone 0 and an identity bind matrix, the square follows the
                // root alone, so the root's position and scale place it.
                mesh.SetSkin([BoneWeight.One(0), BoneWeight.One(0), BoneWeight.One(0), BoneWeight.One(0)], [Matrix4x4.Identity]);
                return mesh;
            }
            var root = new SceneObject("Root");
            root.Transform.Position = new Vector3(0f, 0f, 5f);
            root.Transform.LocalScale = new Vector3(scale);
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = Square(Color.Green, 1);
            renderer.LowDetailMesh = Square(Color.Red, lowFits ? 1 : 2);
            renderer.Bones = [root.Transform];
            renderer.SharedMaterial = new Material("White", Color.White) { Unlit = true };
            host.Run(2, path);
        }
        var picture = Picture.Load(path);
        var (shown, hidden) = lowShows ? ((Func<(byte R, byte G, byte B), bool>)Reddish, (Func<(byte R, byte G, byte B), bool>)Greenish) : (Greenish, Reddish);
        Assert.True(picture.Count(shown) > 300, $"the {(lowShows ? "low-detail" : "full")} mesh is missing");
        // No pixel of the other colour may appear: one mesh must replace the other, not be drawn
        // along with it.
        Assert.Equal(0, picture.Count(hidden));
    }

    public static TheoryData<int, bool> Cases => new()
    {
        { 1, false }, { 2, false }, { 4, false }, { 1, true }, { 4, true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Every_bone_a_vertex_follows_moves_it_and_the_material_shows(int bonesPerVertex, bool textured)
    {
        using var data = new TempDirectory();
        using var shot = new TempDirectory();
        var path = Path.Combine(shot.Path, "frame.png");
        using (var host = new WindowHost(data.Path, fixedFrameStep: 1f / 60f, audio: new SilentAudioOutput()))
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            // A square a unit wide five units ahead, fitted at the centre; its bones carry it 1.2 to the right
            // only together: the first half of them stays put, the others go twice as far.
            Vector3[] vertices = [new(-0.5f, -0.5f, 5f), new(0.5f, -0.5f, 5f), new(0.5f, 0.5f, 5f), new(-0.5f, 0.5f, 5f)];
            var mesh = new Mesh("Square");
            mesh.Set(vertices, [.. vertices.Select(_ => -Vector3.UnitZ)], [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY], [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2]);
            // Equal weights that sum to 1. For four bones each is 0.25, and 0.25 × (0 + 0 + 2.4 +
            // 2.4) gives the shift of 1.2.
            float w = 1f / bonesPerVertex;
            var weight = bonesPerVertex switch
            {
                1 => BoneWeight.One(0),
                2 => new BoneWeight(0, w, 1, w),
                _ => new BoneWeight(0, w, 1, w, 2, w, 3, w),
            };
            // One identity bind matrix per bone: the root stays at the origin, so a bone's offset
            // moves the vertices by exactly that offset, scaled by its weight.
            mesh.SetSkin([weight, weight, weight, weight], [.. Enumerable.Repeat(Matrix4x4.Identity, bonesPerVertex)]);
            var root = new SceneObject("Root");
            var bones = new Transform[bonesPerVertex];
            for (int i = 0; i < bones.Length; i++)
            {
                bones[i] = new SceneObject("Bone" + i, root.Transform).Transform;
                // A lone bone carries the whole 1.2. With two, bone 0 stays at 0 and bone 1 goes
                // to 2.4; with four, the split falls between bones 1 and 2.
                bones[i].LocalPosition = new Vector3(bonesPerVertex == 1 ? 1.2f : i < bonesPerVertex / 2 ? 0f : 2.4f, 0f, 0f);
            }
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.Bones = bones;
            var texture = Texture.FromFunction(8, 8, (x, _) => x < 4 ? Color.Red : Color.Blue);
            renderer.SharedMaterial = textured ? new Material("Checked", Color.White) { Texture = texture, Unlit = true } : new Material("Green", Color.Green) { Unlit = true };
            host.Run(2, path);
        }
        var picture = Picture.Load(path);

        int half = picture.Width / 2;
        Func<(byte R, byte G, byte B), bool> any = c => Reddish(c) || Blueish(c) || Greenish(c);
        // Shifted by 1.2, the square spans 0.7 to 1.7 on x, wholly right of the centre. Left
        // unmoved it would span -0.5 to 0.5 and put pixels in this half.
        Assert.Equal(0, picture.Count(any, 0, 0, half));
        if (textured)
        {
            Assert.True(picture.Count(Reddish, half, 0) > 300, "the texture's red half is missing");
            Assert.True(picture.Count(Blueish, half, 0) > 300, "the texture's blue half is missing");
            Assert.Equal(0, picture.Count(Greenish));
        }
        else
        {
            Assert.True(picture.Count(Greenish, half, 0) > 600, "the plain green square is missing on the right");
        }
    }
}
