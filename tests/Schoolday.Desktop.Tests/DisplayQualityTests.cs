using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;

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
        WallScene.Build(world);
        var window = fixture.Window;
        try
        {
            var full = fixture.Shoot(world, "quality-high");
            window.Display.Apply(DisplayOptions.Default with { Shadows = ShadowQuality.Off });
            var unshaded = fixture.Shoot(world, "quality-no-shadows");
            window.Display.Apply(DisplayOptions.Default with { RenderScale = 0.5f });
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
            window.Display.Apply(DisplayOptions.Default);
        }
    }

    // Floor pixels in the wall's shadow: grey, well below the lit floor's brightness.
    private static int Shaded(Texture shot) =>
        Pixels.Find(shot, c => MathF.Abs(c.R - c.G) < 0.05f && MathF.Abs(c.G - c.B) < 0.05f && c.R < 0.55f && c.R > 0.05f).Count;
}
