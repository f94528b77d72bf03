/*
 * Covers what is drawn without physics: trails, particle effects, primitive meshes and materials.
 * Trails and particles advance as the host steps, so several tests choose a coarse frame step that
 * makes lifetimes come out as whole numbers of frames. The mesh tests walk the index array three
 * entries at a time and judge each triangle by the cross product of its edges, whose length is
 * twice the area and whose direction gives the winding. The material and template tests change one
 * copy and check that the others keep their colour.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Rendering;

public class EffectTests
{
    [Fact]
    public void A_trail_keeps_samples_for_its_lifetime_and_stops_growing_when_not_emitting()
    {
        // With 0.1 seconds per frame, the lifetime of 0.5 set below lasts five frames.
        using var host = new TestHost(frameStep: 0.1f);
        var obj = new SceneObject("Runner");
        var trail = obj.AddComponent<Trail>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 10; i++)
        {
            // Each frame moves 0.2, more than the sample distance of 0.05, so the lifetime and not
            // the spacing limits the number of points.
            obj.Transform.Translate(0f, 0f, 0.2f);
            host.Step();
        }
        Assert.InRange(trail.PointCount, 5, 6);   // half a second of samples, one per frame
        Assert.NotNull(trail.BuildMesh());

        trail.Emitting = false;
        // The object moves on while emission is off, and this must add no sample. The ten frames
        // then last a full second, twice the lifetime, so the old samples run out too.
        obj.Transform.Translate(0f, 0f, 0.2f);
        host.Step(10);
        Assert.Equal(0, trail.PointCount);
        // With no points left there is no mesh to draw, and callers get null.
        Assert.Null(trail.BuildMesh());
    }

    [Fact]
    public void A_trail_moving_less_than_its_sample_distance_per_frame_still_grows()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Runner");
        var trail = obj.AddComponent<Trail>();
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 30; i++)
        {
            // One frame covers 0.02, less than the sample distance, so the distance has to be
            // counted from the last sample. Measured from the previous frame it would never reach
            // 0.05; counted properly, a sample is due about every third frame, after 0.06.
            obj.Transform.Translate(0f, 0f, 0.02f);
            host.Step();
        }
        Assert.InRange(trail.PointCount, 10, 13);   // 0.6 units of travel, a sample every 0.05 or so
    }

    [Fact]
    public void A_shrinking_trail_reuses_its_mesh_and_covers_nothing_past_its_end()
    {
        using var host = new TestHost(frameStep: 0.05f);
        var obj = new SceneObject("Runner");
        var trail = obj.AddComponent<Trail>();
        trail.Time = 1f;
        for (int i = 0; i < 20; i++)
        {
            obj.Transform.Translate(0f, 0f, 0.2f);
            host.Step();
        }
        var mesh = trail.BuildMesh()!;
        // The array itself is kept, to check later that the shorter ribbon is written into the
        // same storage.
        var vertices = mesh.Vertices;
        int longRibbon = trail.PointCount;

        // It stops: the samples run out from the back while the arrays stay.
        trail.Emitting = false;
        // Twelve frames are 0.6 seconds of a one-second lifetime: long enough to lose many
        // samples, short enough to leave a ribbon.
        host.Step(12);
        int points = trail.PointCount;
        Assert.InRange(points, 2, longRibbon - 5);
        // This call also rebuilds the mesh for the shorter trail, so it has to come before the
        // triangles are read below.
        Assert.Same(mesh, trail.BuildMesh());
        Assert.Same(vertices, mesh.Vertices);

        // The ribbon's own triangles span its points; every triangle after them has no area at all.
        int used = (points - 1) * 2;
        float length = 0f;
        // Two neighbouring points are joined by two triangles, so 8 points use (8 - 1) * 2 = 14.
        // The loop covers the whole index array, including the slots the longer ribbon once
        // filled.
        for (int t = 0; t < mesh.Triangles.Length / 3; t++)
        {
            var a = mesh.Vertices[mesh.Triangles[t * 3]];
            var b = mesh.Vertices[mesh.Triangles[t * 3 + 1]];
            var c = mesh.Vertices[mesh.Triangles[t * 3 + 2]];
            float area = Vector3.Cross(b - a, c - a).Length() / 2f;
            if (t < used) Assert.True(area > 1e-4f, $"triangle {t} of the ribbon is empty");
            else Assert.Equal(0f, area);
            // The object moves along +z, so the largest z among the ribbon's triangles is its
            // front end.
            if (t < used) length = MathF.Max(length, MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
        }
        // No triangle reaches past the newest sample left.
        Assert.True(length <= obj.Transform.Position.Z + 1e-4f);
    }

    [Fact]
    public void Copies_of_a_trail_template_colour_their_own_material()
    {
        using var host = new TestHost();
        var template = new ObjectTemplate("Trail");
        template.Root.AddComponent<Trail>().Color = Color.White;
        var first = SceneObject.Instantiate(template).GetComponent<Trail>()!;
        var second = SceneObject.Instantiate(template).GetComponent<Trail>()!;
        // If the copies shared a material with each other or with the template, this change would
        // show in the two checks below.
        first.Color = Color.Red;
        Assert.Equal(Color.White, second.Color);
        Assert.Equal(Color.White, template.Root.GetComponent<Trail>()!.Color);
    }

    [Fact]
    public void A_burst_emits_its_count_once_and_every_particle_dies_after_its_lifetime()
    {
        using var host = new TestHost();
        var effect = new SceneObject("Splash").AddComponent<ParticleSystem>().Configure(ParticleKind.Splash);
        effect.Play();
        // The whole burst exists as soon as Play returns, before any step.
        Assert.Equal(effect.Count, effect.ParticleCount);
        // The extra 0.05 seconds carries the last frame past the lifetime in spite of rounding in
        // the step count.
        host.StepSeconds(effect.Lifetime + 0.05f);
        Assert.Equal(0, effect.ParticleCount);
        // A burst ends by itself once its particles are gone; no Stop is needed.
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_looping_glow_emits_its_rate_until_stopped_and_the_particles_then_finish()
    {
        using var host = new TestHost(frameStep: 0.05f);
        var effect = new SceneObject("Glow").AddComponent<ParticleSystem>().Configure(ParticleKind.Glow);
        // Far longer than the two seconds stepped here, so no particle dies and the count equals
        // the number emitted.
        effect.Lifetime = 10f;
        effect.Play();
        host.Step(20);   // one second
        // For a looping effect Count acts as the rate per second. Twenty frames of 0.05 make one
        // second, and one particle may still be due through rounding.
        Assert.InRange(effect.ParticleCount, effect.Count - 1, effect.Count);
        effect.Stop();
        int left = effect.ParticleCount;
        host.Step(20);
        Assert.Equal(left, effect.ParticleCount);
        // Emitting and playing are separate states: after a plain Stop the effect goes on playing
        // while particles remain.
        Assert.True(effect.IsPlaying && !effect.IsEmitting);
        // Clearing drops the remaining particles, so playing ends at once and not after their ten
        // seconds.
        effect.Stop(clear: true);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Bursts_with_one_seed_are_the_same_in_every_run()
    {
        static Vector3[] Run()
        {
            using var host = new TestHost();
            var effect = new SceneObject("Confetti").AddComponent<ParticleSystem>().Configure(ParticleKind.Confetti);
            effect.Play();
            // Ten frames of movement let differences in starting velocity show up in the
            // positions, which are then compared exactly.
            host.Step(10);
            return effect.Particles.Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    public void Primitive_triangles_face_outwards(PrimitiveType type)
    {
        // Counter-clockwise seen from outside in this left-handed frame: the cross product of the edges points inwards.
        var mesh = Primitives.Get(type);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            // The solid shapes surround the origin, so the direction to a triangle's centre points
            // outwards. A flat plane has no such inside, so up is used for it.
            var outward = type == PrimitiveType.Plane ? Vector3.UnitY : (a + b + c) / 3f;
            // A centre at the origin gives no direction to compare with.
            if (outward.LengthSquared() < 1e-8f) continue;
            // Zero is accepted here, so a triangle without area passes; the test of built shapes
            // below is stricter.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) <= 1e-7f, $"triangle {i / 3} of {type} faces inwards");
        }
    }

    /// <summary>
    /// Shape, sides and rings. The three-sided rows are the coarsest listed, where a wrongly joined
    /// pole or cap would stand out most.
    /// </summary>
    public static TheoryData<PrimitiveType, int, int> RoundShapes => new()
    {
        { PrimitiveType.Sphere, 6, 4 },
        { PrimitiveType.Sphere, 10, 6 },
        { PrimitiveType.Sphere, 3, 2 },
        { PrimitiveType.Capsule, 6, 4 },
        { PrimitiveType.Capsule, 10, 3 },
        { PrimitiveType.Cylinder, 10, 1 },
        { PrimitiveType.Cylinder, 3, 1 },
    };

    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void Built_round_shapes_have_no_empty_triangles_face_outwards_and_keep_the_shared_shape(PrimitiveType type, int sides, int rings)
    {
        var mesh = Primitives.Build(type, sides, rings);
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            // An empty triangle draws nothing but still costs its corners' transform and its setup.
            Assert.True(cross.Length() > 1e-6f, $"triangle {i / 3} of {type} {sides}x{rings} has no area");
            var centre = (a + b + c) / 3f;
            // The centre of a cap triangle lies off the axis, so caps are compared with straight
            // up or down; multiplying by the centre's y gives the bottom cap at y = -1 the
            // downward direction.
            var outward = type == PrimitiveType.Cylinder && MathF.Abs(centre.Y) > 0.999f ? Vector3.UnitY * centre.Y : centre;
            Assert.True(Vector3.Dot(cross, outward) < 0f, $"triangle {i / 3} of {type} {sides}x{rings} faces inwards");
        }
        // Within the shared shape's size: radius 0.5, height 2 for the cylinder and capsule, 1 for the sphere.
        var (min, max) = mesh.LocalBounds();
        // Half the full height, because the shapes are centred on the origin.
        float height = type == PrimitiveType.Sphere ? 0.5f : 1f;
        Assert.Equal(height, max.Y, 4);
        Assert.Equal(-height, min.Y, 4);
        Assert.All(mesh.Vertices, v => Assert.True(new Vector2(v.X, v.Z).Length() <= 0.5001f));
        // Every vertex is used, and normals are unit length.
        Assert.Equal(mesh.Vertices.Length, t.Distinct().Count());
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Material_properties_default_and_copies_are_independent()
    {
        var material = new Material("Skin", Color.Red);
        Assert.Equal(Color.Red, material.GetColor(Material.BaseColorProperty));
        // A property that was never set reads as clear and does not throw.
        Assert.Equal(Color.Clear, material.GetColor("_Missing"));
        // The initialiser runs after the copy constructor, so blue is written to the copy alone.
        var copy = new Material(material) { Color = Color.Blue };
        Assert.Equal(Color.Red, material.Color);
        // The colour set through Color is read back by its literal property name, which ties the
        // two together.
        Assert.Equal(Color.Blue, copy.GetColor("_BaseColor"));
    }
}
