using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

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
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } });
        var view = new ViewVolume(CameraAtOrigin(world), world.Screen.Height);

        Assert.Equal(seen, view.Sees(new Vector3(x, y, z), radius, out _));
    }

    [Fact]
    public void Screen_size_follows_distance_and_matches_the_camera_projection()
    {
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } });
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

    // A sphere chain full → 192 → 80 triangles: the coarsest below 40 px, the middle one up to 160 px.
    [Theory]
    [InlineData(20f, 80)]
    [InlineData(39f, 80)]
    [InlineData(40f, 192)]
    [InlineData(159f, 192)]
    [InlineData(160f, 432)]
    [InlineData(float.PositiveInfinity, 432)]
    public void A_mesh_is_drawn_with_the_stand_in_of_its_size_on_screen(float pixels, int triangles)
    {
        var chain = Mesh.Sphere().WithLowDetail(Mesh.Sphere(rings: 8, slices: 12).WithLowDetail(Mesh.Sphere(rings: 5, slices: 8)));
        var single = Mesh.Box().WithLowDetail(Mesh.Plane());

        Assert.Equal(triangles, SceneRenderer.Detailed(chain, pixels).TriangleCount);
        Assert.Equal(pixels < 40f ? 2 : 12, SceneRenderer.Detailed(single, pixels).TriangleCount);
        Assert.Equal(12, SceneRenderer.Detailed(Mesh.Box(), pixels).TriangleCount);
    }

    // The shadow map's sphere must hold all the view shows within the shadow distance: the eye, the
    // view's axis out to the distance, and its corner rays out to the distance.
    [Theory]
    [InlineData(60f, 1280, 720)]
    [InlineData(90f, 1280, 720)]
    [InlineData(20f, 800, 800)]
    [InlineData(40f, 720, 1280)]
    public void The_shadow_sphere_holds_what_the_view_shows_within_the_distance(float fieldOfView, int width, int height)
    {
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } });
        var camera = CameraAtOrigin(world);
        world.Screen.Width = width;
        world.Screen.Height = height;
        camera.FieldOfView = fieldOfView;
        const float distance = 16f;

        var (along, radius) = ShadowMap.ReachSphere(camera, distance);

        float tanY = MathF.Tan(fieldOfView * MathF.PI / 360f), tanX = tanY * width / height;
        var centre = new Vector3(0f, 0f, along);
        var points = new List<Vector3> { Vector3.Zero, new(0f, 0f, distance) };
        foreach (var (sx, sy) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            points.Add(Vector3.Normalize(new Vector3(sx * tanX, sy * tanY, 1f)) * distance);
        foreach (var p in points)
            Assert.True(Vector3.Distance(p, centre) <= radius + 1e-3f, $"{p} lies {Vector3.Distance(p, centre) - radius:0.000} m outside the sphere");
        Assert.True(radius < distance, "the sphere should be smaller than the whole distance around the eye");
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
