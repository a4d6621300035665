using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Desktop.Tests;

public sealed class ViewLampsTests
{
    // Lamps straight ahead of a camera at the origin looking along +Z, at these distances past the
    // stretch of its line of sight it looks at; the colour each lamp taken gets, nearest first (1: its full light).
    [Theory]
    [InlineData(new[] { 3f, 5f }, new[] { 1f, 1f })]
    [InlineData(new[] { 5f, 3f, 4f, 2f }, new[] { 1f, 1f, 1f, 1f })]       // as many as the shader takes: all full, nearest first
    [InlineData(new[] { 2f, 3f, 4f, 5f, 6f }, new[] { 1f, 1f, 1f, 0.5f })] // the farthest taken hands over to the one left out
    [InlineData(new[] { 2f, 3f, 4f, 5f, 5.2f, 9f }, new[] { 1f, 1f, 0.6f, 0.1f })] // within the hand-over distance of it, each fades
    [InlineData(new[] { 2f, 3f, 4f, 5f, 5f }, new[] { 1f, 1f, 0.5f })]        // two at the same distance: neither lights, neither wins at a stroke
    public void A_view_takes_its_nearest_lamps_and_the_last_fades_against_the_next(float[] distances, float[] strengths)
    {
        using var world = NewWorld(out var view);
        foreach (float distance in distances) Lamp(world, new Vector3(0f, 0f, Beyond + distance), intensity: 1f).Range = 10f;
        var lamps = new ViewLamps();

        lamps.Pick(world.GetSystem<RenderSystem>().PointLights, view);

        Assert.Equal(strengths.Length, lamps.Count);
        var nearest = distances.Order().ToArray();
        for (int i = 0; i < strengths.Length; i++)
        {
            Assert.Equal(Beyond + nearest[i], lamps.Positions[i].Z, 1e-4f);
            Assert.Equal(strengths[i], lamps.Colors[i].X, 1e-3f);
        }
    }

    [Fact]
    public void The_lamp_by_what_the_view_looks_at_wins_over_one_beside_the_eye()
    {
        using var world = NewWorld(out var view);
        for (int i = 0; i < 4; i++) Lamp(world, new Vector3(i % 2 == 0 ? -2f : 2f, 0f, 0.5f * i), intensity: 1f);   // round the camera
        Lamp(world, new Vector3(0f, 0f, ViewLamps.AheadMetres + 1f), intensity: 1f);                              // by what it looks at
        var lamps = new ViewLamps();

        lamps.Pick(world.GetSystem<RenderSystem>().PointLights, view);

        Assert.Equal(new Vector3(0f, 0f, ViewLamps.AheadMetres + 1f), lamps.Positions[0]);
        Assert.Equal(1f, lamps.Colors[0].X, 1e-3f);
    }

    // A lamp of range 5 this far from what the view looks at: its share of its light.
    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(7.5f, 1f)]
    [InlineData(8.75f, 0.5f)]
    [InlineData(10f, 0f)]     // at twice its range: left out, so no mesh pays for it
    public void A_lamp_whose_light_stops_short_of_what_the_view_looks_at_fades_out_of_it(float distance, float share)
    {
        using var world = NewWorld(out var view);
        Lamp(world, new Vector3(0f, 0f, Beyond + distance), intensity: 1f);
        var lamps = new ViewLamps();

        lamps.Pick(world.GetSystem<RenderSystem>().PointLights, view);

        Assert.Equal(share > 0f ? 1 : 0, lamps.Count);
        if (share > 0f) Assert.Equal(share, lamps.Colors[0].X, 1e-3f);
    }

    [Fact]
    public void Lamps_out_of_view_or_switched_down_to_nothing_light_no_view()
    {
        using var world = NewWorld(out var view);
        Lamp(world, new Vector3(0f, 0f, -20f), intensity: 1f);   // far behind the camera, its light does not reach the view
        Lamp(world, new Vector3(0f, 0f, 4f), intensity: 0f);
        Lamp(world, new Vector3(0f, 0f, 6f), intensity: 0.5f).Enabled = false;
        var lit = Lamp(world, new Vector3(1f, 0f, 7f), intensity: 0.5f);
        lit.Color = new Color(1f, 0.5f, 0.25f);
        var lamps = new ViewLamps();

        lamps.Pick(world.GetSystem<RenderSystem>().PointLights, view);

        Assert.Equal(1, lamps.Count);
        Assert.Equal(new Vector3(1f, 0f, 7f), lamps.Positions[0]);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0.125f), lamps.Colors[0]);
        Assert.Equal(1f / 25f, lamps.InverseRanges2[0], 1e-6f);
        Assert.True(lamps.Reach(new Vector3(1f, 0f, 13f), 1.5f));
        Assert.False(lamps.Reach(new Vector3(1f, 0f, 14f), 0.5f));
    }

    // The far end of the stretch of the line of sight the view looks at.
    private const float Beyond = 2f * ViewLamps.AheadMetres;

    private static World NewWorld(out ViewVolume view)
    {
        var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } });
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        view = new ViewVolume(camera, world.Screen.Height);
        return world;
    }

    private static PointLight Lamp(World world, Vector3 position, float intensity)
    {
        var lamp = world.CreateObject("Lamp").AddComponent<PointLight>();
        lamp.Transform.Position = position;
        lamp.Intensity = intensity;
        return lamp;
    }
}
