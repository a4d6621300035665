/*
 * Draws small scenes in the test window and checks chosen points of the picture against the light
 * that should reach them. Each test builds a world of its own, turns world points into screen
 * points through the camera, and reads those pixels from a shot taken by the shared WindowFixture.
 * The screen points hold only while the camera stays where it is, so it is placed before they are
 * worked out.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class PointLightTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_lamp_lights_the_floor_round_it_fading_out_at_its_range_and_casts_no_shadow()
    {
        using var world = fixture.NewWorld();
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.1f, 0.1f, 0.1f);
        SampleRoom.Add(world, "Floor", Mesh.Plane(20f, 20f), new Material(Color.White), Vector3.Zero, Vector3.One);
        // Between the lamp and the spot it lights, a box that would shadow it if lamps cast shadows.
        SampleRoom.Add(world, "Box", Mesh.Box(), new Material(Color.Red), new Vector3(-1.5f, 0.5f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        var lampObject = world.CreateObject("Lamp");
        lampObject.Transform.Position = new Vector3(-2f, 1f, 0f);
        var lamp = lampObject.AddComponent<PointLight>();
        lamp.Color = new Color(1f, 0.8f, 0.5f);
        lamp.Range = 3f;
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 7f, -6f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();

        // Distances from the lamp at (-2, 1, 0), whose range is 3: under is about 1.17 away,
        // behindBox 1.41, edge 2.96 and beyond 4.24. The line from the lamp to behindBox runs
        // through the box's centre, (-1.5, 0.5, 0); if lamp, box or spot moves alone, the
        // no-shadow check proves nothing.
        Vector3 under = camera.WorldToScreenPoint(new Vector3(-2f, 0f, -0.6f));
        Vector3 behindBox = camera.WorldToScreenPoint(new Vector3(-1f, 0f, 0f));
        Vector3 edge = camera.WorldToScreenPoint(new Vector3(-2f + 2.6f, 0f, -1f));
        Vector3 beyond = camera.WorldToScreenPoint(new Vector3(2f, 0f, -1f));
        var shot = fixture.Shoot(world, "lamp-on");
        float Bright(Vector3 p) => Pixels.Brightness(shot, (int)p.X, (int)p.Y);

        // The spot out of range gets ambient light alone, so it is the base for the other
        // readings, including the one with the lamp off.
        float dark = Bright(beyond);
        Assert.True(Bright(under) > dark + 0.4f, $"under the lamp {Bright(under)} against {dark} beyond its range");
        Assert.True(Bright(behindBox) > dark + 0.2f, "lamps cast no shadows: the floor past the box is lit too");
        Assert.True(Bright(edge) < Bright(under) && Bright(edge) - dark < 0.1f, "the light fades out towards its range");
        // Floor and ambient are both neutral, so a lead of red over blue can only come from the
        // lamp's 1 against 0.5.
        var lamplit = shot.GetPixel((int)under.X, (int)under.Y);
        Assert.True(lamplit.R > lamplit.B + 0.15f, "the floor takes the lamp's warm colour");

        lamp.Enabled = false;
        var off = fixture.Shoot(world, "lamp-off");
        Assert.True(MathF.Abs(Pixels.Brightness(off, (int)under.X, (int)under.Y) - dark) < 0.02f, "a lamp switched off lights nothing");
    }

    [WindowFact]
    public void A_glowing_surface_shows_its_own_light_where_nothing_lights_it()
    {
        using var world = fixture.NewWorld();
        var scene = world.GetSystem<RenderSystem>();
        // Both ambient colours go black and the scene has no lamp or sun, so the light on the
        // boxes is emission alone.
        scene.AmbientColor = Color.Black;
        scene.GroundAmbientColor = Color.Black;
        var shade = new Material(Color.White) { Emission = new Color(0.8f, 0.5f, 0.2f) };
        SampleRoom.Add(world, "Plain", Mesh.Box(), new Material(Color.White), new Vector3(-1f, 0.5f, 0f), Vector3.One);
        SampleRoom.Add(world, "Glowing", Mesh.Box(), shade, new Vector3(1f, 0.5f, 0f), Vector3.One);
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 2f, -5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;

        // Points on the faces turned to the camera, at z = -0.5.
        Vector3 plain = camera.WorldToScreenPoint(new Vector3(-1f, 0.5f, -0.5f));
        Vector3 glowing = camera.WorldToScreenPoint(new Vector3(1f, 0.5f, -0.5f));
        var shot = fixture.Shoot(world, "glow");

        Assert.True(Pixels.Brightness(shot, (int)plain.X, (int)plain.Y) < 0.05f, "with no light a plain surface is black");
        var glow = shot.GetPixel((int)glowing.X, (int)glowing.Y);
        // The emission steps down by 0.3 from channel to channel (0.8, 0.5, 0.2); asking for half
        // of that checks the hue without tying the test to exact values.
        Assert.True(glow.R > 0.6f && glow.R > glow.G + 0.15f && glow.G > glow.B + 0.15f, $"the glowing box shows its own orange, not {glow}");
    }
}
