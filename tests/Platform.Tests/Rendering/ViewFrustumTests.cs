using System.Numerics;
using Platform.Rendering;
using TestSupport;

namespace Platform.Tests.Rendering;

public class ViewFrustumTests
{
    // A 60 degree view (tan 30° ≈ 0.577 up and down) at 9:16, far plane at 100: at 10 ahead the view
    // reaches about 5.77 up and 3.25 to the side.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]        // straight ahead
    [InlineData(3.2f, 0f, 10f, 0.1f, true)]      // just inside the right side
    [InlineData(3.6f, 0f, 10f, 0.1f, false)]     // past it
    [InlineData(3.6f, 0f, 10f, 0.5f, true)]      // a larger sphere still reaches in
    [InlineData(-3.6f, 0f, 10f, 0.1f, false)]    // past the left side
    [InlineData(0f, 6.2f, 10f, 0.1f, false)]     // above the top
    [InlineData(0f, -5.6f, 10f, 0.1f, true)]     // just inside the bottom
    [InlineData(0f, 0f, -1f, 0.5f, false)]       // behind the camera
    [InlineData(0f, 0f, -0.2f, 0.5f, true)]      // around the camera
    [InlineData(0f, 0f, 100.4f, 0.5f, true)]     // reaching back over the far plane
    [InlineData(0f, 0f, 101f, 0.5f, false)]      // beyond it
    public void A_sphere_is_culled_only_when_wholly_outside_the_view(float x, float y, float z, float radius, bool shows)
    {
        using var host = new TestHost();
        var camera = new Platform.SceneGraph.SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 100f;

        var frustum = ViewFrustum.Of(camera, 9f / 16f);

        Assert.Equal(shows, frustum.MayShow(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(60f, 59.6f, true)]      // reaching back over the nearer limit
    [InlineData(60f, 61f, false)]       // wholly beyond it (where fog has turned everything into the sky)
    [InlineData(300f, 101f, false)]     // a limit past the far plane leaves the far plane in force
    public void A_nearer_limit_culls_what_lies_wholly_beyond_it(float far, float z, bool shows)
    {
        using var host = new TestHost();
        var camera = new Platform.SceneGraph.SceneObject("Camera").AddComponent<Camera>();
        camera.FarClipPlane = 100f;

        Assert.Equal(shows, ViewFrustum.Of(camera, 9f / 16f, far).MayShow(new Vector3(0f, 0f, z), 0.5f));
    }
}
