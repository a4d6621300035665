using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop.Tests;

public sealed class ViewVolumeTests
{
    // A camera at the origin looking along +Z with a 90° vertical view on a 1280×720 screen:
    // the side planes run at x = ±1.78 z and y = ±z.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]      // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]         // camera inside the sphere
    [InlineData(0f, 0f, 1500f, 1f, false)]        // past the far plane
    [InlineData(17f, 0f, 10f, 0.5f, true)]        // just inside the right edge
    [InlineData(19f, 0f, 10f, 0.5f, false)]
    [InlineData(-19f, 0f, 10f, 0.5f, false)]
    [InlineData(19f, 0f, 10f, 1.5f, true)]        // centre outside, but it reaches in
    [InlineData(0f, 11f, 10f, 0.5f, false)]       // above
    [InlineData(0f, -10.5f, 10f, 0.5f, true)]
    [InlineData(0f, -11f, 10f, 0.5f, false)]      // below
    public void A_sphere_is_seen_when_it_reaches_into_the_view(float x, float y, float z, float radius, bool seen)
    {
        using var world = new World(new WorldOptions { Log = new EngineLog { Console = false } });
        var view = new ViewVolume(CameraAtOrigin(world), world.Screen.Height);

        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius, out _));
    }

    [Fact]
    public void Screen_size_follows_distance_and_matches_the_camera_projection()
    {
        using var world = new World(new WorldOptions { Log = new EngineLog { Console = false } });
        var camera = CameraAtOrigin(world);
        camera.Transform.Rotation = GameMath.Euler(new Vector3(10f, 30f, 0f));
        var view = new ViewVolume(camera, world.Screen.Height);
        Vector3 centre = camera.Transform.Position + camera.Transform.Forward * 8f;

        Assert.True(view.Sees(centre, 0.5f, out float near));
        Assert.True(view.Sees(camera.Transform.Position + camera.Transform.Forward * 16f, 0.5f, out float far));
        // A metre seen face-on 8 m away spans what the camera's own projection says.
        float projected = Vector3.Distance(camera.WorldToScreenPoint(centre + camera.Transform.Up * 0.5f), camera.WorldToScreenPoint(centre - camera.Transform.Up * 0.5f));
        Assert.Equal(projected, near, 1f);
        Assert.Equal(near / 2f, far, 0.01f);
    }

    [Fact]
    public void Bounds_cover_a_moved_rotated_and_stretched_mesh()
    {
        var mesh = Mesh.Box(new Vector3(1f, 2f, 1f));
        var placement = Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(4f, 0f, 2f);

        var (centre, radius) = ViewVolume.Bounds(mesh, placement);

        Assert.Equal(new Vector3(4f, 0f, 2f), centre);
        foreach (var vertex in mesh.Vertices)
            Assert.True(Vector3.Distance(Vector3.Transform(vertex, placement), centre) <= radius + 1e-4f, $"corner {vertex} lies outside the bounds");
    }

    private static Camera CameraAtOrigin(World world)
    {
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 90f;
        return camera;
    }
}
