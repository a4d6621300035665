using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DisplayQualityTests(WindowFixture fixture)
{
    /// <summary>
    /// The quality settings as the window applies them: with shadows off the wall throws none on
    /// the floor, and at half the render scale the same picture still fills the window the right
    /// way up (the wall where it was, about as big).
    /// </summary>
    [WindowFact]
    public void Shadows_off_draw_no_shadow_and_half_render_scale_fills_the_window_with_the_same_picture()
    {
        using var world = fixture.NewWorld();
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = GameMath.LookRotation(Vector3.Normalize(new Vector3(1f, -1.2f, 0.1f)));
        sun.AddComponent<DirectionalLight>();
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        SampleRoom.Add(world, "Floor", Mesh.Plane(20f, 20f), new Material(Color.White), Vector3.Zero, Vector3.One);
        SampleRoom.Add(world, "Wall", Mesh.Box(), new Material(Color.Red), new Vector3(-0.6f, 0.5f, 0f), new Vector3(0.1f, 1f, 8f));
        var camera = world.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0.6f, 3.2f, -2.2f);
        camera.Transform.LookAt(new Vector3(0.4f, 0f, 0.2f));
        camera.AddComponent<Camera>();
        var window = fixture.Window;
        try
        {
            var full = fixture.Shoot(world, "quality-high");
            window.Apply(DisplayOptions.Default with { Shadows = ShadowQuality.Off });
            var unshaded = fixture.Shoot(world, "quality-no-shadows");
            window.Apply(DisplayOptions.Default with { RenderScale = 0.5f });
            var half = fixture.Shoot(world, "quality-half-scale");

            Assert.True(Shaded(full) > 5000, $"the wall's shadow covers {Shaded(full)} pixels at high quality");
            Assert.True(Shaded(unshaded) < 200, $"{Shaded(unshaded)} shaded pixels with shadows off");
            var (wallFull, centreFull) = Pixels.Find(full, Pixels.Reddish);
            var (wallHalf, centreHalf) = Pixels.Find(half, Pixels.Reddish);
            Assert.InRange(wallHalf, wallFull * 0.85f, wallFull * 1.15f);
            Assert.True(Vector2.Distance(centreFull, centreHalf) < 6f, $"the wall moved from {centreFull} to {centreHalf}");
        }
        finally
        {
            window.Apply(DisplayOptions.Default);
        }
    }

    // Floor pixels in the wall's shadow: grey, well below the lit floor's brightness.
    private static int Shaded(Texture shot) =>
        Pixels.Find(shot, c => MathF.Abs(c.R - c.G) < 0.05f && MathF.Abs(c.G - c.B) < 0.05f && c.R < 0.55f && c.R > 0.05f).Count;
}
