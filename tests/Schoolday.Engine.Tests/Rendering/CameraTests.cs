/*
 * Checks the camera's mapping between screen pixels and world rays, and which camera is chosen to
 * render. MakeCamera places cameras in one shared world; the mapping tests send pixels out as rays
 * or project points back, while the selection test switches cameras on and off and asks the render
 * system and FindMain again. Pixel Y counts down from the top of the screen, while world Y points
 * up.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });

    public void Dispose() => _world.Dispose();

    private Camera MakeCamera(string name, Vector3 position, Vector3 euler, float depth = 0f)
    {
        var obj = _world.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    [Fact]
    public void The_centre_ray_runs_along_forward_and_screen_right_and_top_map_to_plus_x_and_plus_y()
    {
        var camera = MakeCamera("Cam", new Vector3(1f, 2f, 3f), Vector3.Zero);

        // The expected centre at 640, 360 relies on a default screen of 1280 by 720.
        var centre = camera.ScreenPointToRay(new Vector2(640f, 360f));
        var right = camera.ScreenPointToRay(new Vector2(1280f, 360f));
        var top = camera.ScreenPointToRay(new Vector2(640f, 0f));

        Assert.Equal(Vector3.UnitZ, centre.Direction);
        // Rays start on the near plane, not at the camera's own position.
        Assert.Equal(new Vector3(1f, 2f, 3f + camera.NearClipPlane), centre.Origin);
        Assert.True(right.Direction.X > 0f && MathF.Abs(right.Direction.Y) < 1e-6f);
        Assert.True(top.Direction.Y > 0f && MathF.Abs(top.Direction.X) < 1e-6f);
        // The top edge of the picture is half the vertical field of view above the centre.
        Assert.Equal(camera.FieldOfView / 2f, GameMath.Angle(centre.Direction, top.Direction), 3);
    }

    /// <summary>
    /// The pixel pairs are written for a 1280 by 720 screen and rescaled in the test.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f, 100f)]
    [InlineData(20f, 135f, 0f, 1200f, 40f)]
    [InlineData(-35f, -60f, 10f, 333f, 650f)]
    public void A_point_on_a_tap_ray_projects_back_to_the_tapped_pixel(float pitch, float yaw, float roll, float x, float y)
    {
        var camera = MakeCamera("Cam", new Vector3(-4f, 1.5f, 7f), new Vector3(pitch, yaw, roll));
        _world.Screen.Width = 1024;
        _world.Screen.Height = 768;
        // Keeps the tap at the same relative place on the resized screen: 100, 100 becomes 80,
        // 106.67.
        x *= 1024f / 1280f;
        y *= 768f / 720f;

        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        // Every point along the ray covers the same pixel, so the distance of 25 is arbitrary as
        // long as it lies in front of the camera.
        Vector3 onScreen = camera.WorldToScreenPoint(ray.GetPoint(25f));

        Assert.Equal(x, onScreen.X, 2);
        Assert.Equal(y, onScreen.Y, 2);
        Assert.True(onScreen.Z > 0f);
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_renders_and_the_tag_finds_the_main_camera()
    {
        var scene = _world.GetSystem<RenderSystem>();
        var main = MakeCamera("Main", Vector3.Zero, Vector3.Zero, depth: 0f);
        main.SceneObject.Tag = Camera.MainCameraTag;
        var cutscene = MakeCamera("Cutscene", Vector3.Zero, Vector3.Zero, depth: 5f);
        // Its depth is below Main's, so it must not be picked while either of the others can
        // render.
        MakeCamera("Map", Vector3.Zero, Vector3.Zero, depth: -1f);

        Assert.Same(cutscene, scene.ActiveCamera);
        cutscene.Enabled = false;
        Assert.Same(main, scene.ActiveCamera);
        cutscene.SceneObject.SetActive(true);
        cutscene.Enabled = true;
        Assert.Same(cutscene, scene.ActiveCamera);
        // Deactivating the object must rule the camera out just as disabling the component did,
        // although Enabled is still true.
        cutscene.SceneObject.SetActive(false);
        Assert.Same(main, scene.ActiveCamera);

        Assert.Same(main, Camera.FindMain(_world));
        // Map is still enabled but has no main-camera tag, so the search finds nothing instead of
        // falling back to it.
        main.Enabled = false;
        Assert.Null(Camera.FindMain(_world));
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        // A yaw of 90 degrees turns forward from +Z to +X, which puts x = 5 ahead and x = -5
        // behind.
        var camera = MakeCamera("Cam", Vector3.Zero, new Vector3(0f, 90f, 0f));
        Assert.True(camera.WorldToScreenPoint(new Vector3(5f, 0f, 0f)).Z > 0f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(-5f, 0f, 0f)).Z < 0f);
    }
}
