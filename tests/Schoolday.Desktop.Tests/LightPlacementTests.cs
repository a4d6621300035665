using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Desktop.Tests;

/// <summary>The kept shadow map serves the view while it lies inside it, on the same texel grid as the view's own box.</summary>
public sealed class LightPlacementTests
{
    private const int Margin = SceneRenderer.StillMarginTexels;
    private const float Distance = 16f;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.3f));

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2.5f, 0f, -1.7f, 40f)]
    [InlineData(-3.1f, 0.4f, 2.2f, -55f)]
    [InlineData(0.013f, 0f, 0.007f, 3f)]      // under a texel's width
    public void A_view_that_stays_inside_the_kept_box_finds_its_texels_on_the_same_grid_and_its_depths_alike(float x, float y, float z, float turn)
    {
        using var world = World();
        var camera = Camera(world, Vector3.Zero, 0f);
        var kept = LightPlacement.Around(camera, Sun, Distance, ShadowMap.Size).Widened(Margin);
        camera = Camera(world, new Vector3(x, y, z), turn);
        var frame = LightPlacement.Around(camera, Sun, Distance, ShadowMap.Size);

        Assert.True(frame.LiesWithin(kept, Margin));
        // Whole texels apart, so a kept map drawn again at a new place shows its edges where they were.
        float copyX = MathF.Round((frame.Centre.X - kept.Centre.X) / frame.Texel) + Margin, copyY = MathF.Round((frame.Centre.Y - kept.Centre.Y) / frame.Texel) + Margin;

        // Both maps take the kept box's depth range, as the renderer aims them.
        float near = frame.Near - 20f, depth = frame.Depth + 40f;
        var (frameView, frameProjection) = frame.Matrices(near, depth);
        var (keptView, keptProjection) = kept.Matrices(near, depth);
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            Vector3 point = camera.Transform.Position + camera.Transform.Forward * 8f
                + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 16f;
            Vector3 inFrame = Texel(point, frameView * frameProjection, frame.Texels);
            Vector3 inKept = Texel(point, keptView * keptProjection, kept.Texels);
            Assert.Equal(inKept.X, inFrame.X + copyX, 0.01f);
            Assert.Equal(inKept.Y, inFrame.Y + copyY, 0.01f);
            Assert.Equal(inKept.Z, inFrame.Z, 1e-5f);
        }
    }

    [Theory]
    [InlineData(25f, 0f, 0f, false, 16f)]      // walked past the margin
    [InlineData(0f, 0f, -25f, false, 16f)]
    [InlineData(0f, 16f, 0f, false, 16f)]      // climbed past it
    [InlineData(0f, 0f, 0f, true, 16f)]        // the sun moved
    [InlineData(0f, 0f, 0f, false, 24f)]       // the shadow distance changed, and with it the texel
    public void The_kept_box_no_longer_serves_once_the_view_or_the_light_leaves_it(float x, float y, float z, bool otherSun, float distance)
    {
        using var world = World();
        var kept = LightPlacement.Around(Camera(world, Vector3.Zero, 0f), Sun, Distance, ShadowMap.Size).Widened(Margin);
        var sun = otherSun ? Vector3.Normalize(Sun + new Vector3(0.01f, 0f, 0f)) : Sun;
        var frame = LightPlacement.Around(Camera(world, new Vector3(x, y, z), 0f), sun, distance, ShadowMap.Size);

        Assert.False(frame.LiesWithin(kept, Margin));
    }

    // Texel coordinates across the map and the 0..1 depth of a world point.
    private static Vector3 Texel(Vector3 point, Matrix4x4 viewProjection, int texels)
    {
        Vector3 clip = Vector3.Transform(point, viewProjection);
        return new Vector3((clip.X * 0.5f + 0.5f) * texels, (clip.Y * 0.5f + 0.5f) * texels, clip.Z * 0.5f + 0.5f);
    }

    private static World World()
    {
        var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } });
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        return world;
    }

    private static Camera Camera(World world, Vector3 position, float turn)
    {
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = position + new Vector3(0f, 1.6f, 0f);
        camera.Transform.Rotation = GameMath.Euler(new Vector3(15f, turn, 0f));
        return camera;
    }
}
