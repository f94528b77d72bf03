/*
 * Checks how a camera maps between world and screen, and which camera counts as the main one.
 * Cameras are made by MakeCamera after the TestHost, whose screen size the expected pixel values
 * are taken from. The tests fix the conventions that callers depend on: x grows to the right, y
 * grows upwards from the bottom, and z carries the depth along the view axis.
 */
using System.Numerics;
using TestSupport;

namespace Platform.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>
    /// The angles are in degrees, and the default field of view of 60 is what the edge-of-view test
    /// relies on.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.Euler(euler);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    public static TheoryData<Vector3, Vector3, float> Points => new()
    {
        { Vector3.Zero, new Vector3(0.5f, 0.3f, 4f), 60f },
        { new Vector3(1f, 2f, -3f), new Vector3(-2f, 1f, 5f), 75f },
        { new Vector3(0f, 2.6f, -3.2f), new Vector3(0.1f, 0.2f, 1.5f), 40f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_returns_the_point(Vector3 cameraPosition, Vector3 point, float fov)
    {
        using var host = new TestHost();
        var camera = MakeCamera(cameraPosition, new Vector3(20f, 30f, 0f), fov);
        var screen = camera.WorldToScreenPoint(point);
        // The return trip works because the screen point keeps its depth in z; x and y alone would
        // describe just a ray.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
    }

    [Fact]
    public void Screen_points_put_world_right_on_the_right_and_up_at_larger_y()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        int w = host.Engine.Screen.Width, h = host.Engine.Screen.Height;

        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        // Depth is in world units along the view axis, not a normalised value.
        Assert.Equal(5f, centre.Z, 4);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f)).X > w / 2f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f)).Y > h / 2f);   // y counts from the bottom
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);      // behind the camera

        // The top edge of the view is half the field of view above the axis.
        float top = 5f * MathF.Tan(30f * MathF.PI / 180f);
        // The field of view is vertical: half of 60 degrees at depth 5 gives 5 * tan 30 = 2.887,
        // which must land on the top row whatever the screen's width.
        Assert.Equal(h, camera.WorldToScreenPoint(new Vector3(0f, top, 5f)).Y, 1);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_forward_axis()
    {
        using var host = new TestHost();
        var camera = MakeCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));   // looking along +X
        // The middle of the screen must give the forward axis itself, which the quarter turn about
        // y has carried from +Z to +X.
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(host.Engine.Screen.Width / 2f, host.Engine.Screen.Height / 2f));
        Assert.Equal(Vector3.Zero, origin);
        Assert.True(Vector3.Distance(Vector3.UnitX, direction) < 1e-4f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(5f, 0f, -1f)).X > host.Engine.Screen.Width / 2f);   // -Z is its right
    }

    [Fact]
    public void Main_prefers_the_camera_tagged_main()
    {
        using var host = new TestHost();
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        var main = MakeCamera(Vector3.One, Vector3.Zero);
        // With no camera tagged, the one created first is returned.
        Assert.Same(other, Camera.Main);
        main.SceneObject.Tag = Camera.MainCameraTag;
        // The tag was set after creation, so the choice must follow the current tag.
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // A disabled camera is passed over even when tagged, and the untagged one takes its place
        // again.
        Assert.Same(other, Camera.Main);
    }
}
