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

        Vector3 under = camera.WorldToScreenPoint(new Vector3(-2f, 0f, -0.6f));
        Vector3 behindBox = camera.WorldToScreenPoint(new Vector3(-1f, 0f, 0f));
        Vector3 edge = camera.WorldToScreenPoint(new Vector3(-2f + 2.6f, 0f, -1f));
        Vector3 beyond = camera.WorldToScreenPoint(new Vector3(2f, 0f, -1f));
        var shot = fixture.Shoot(world, "lamp-on");
        float Bright(Vector3 p) => Pixels.Brightness(shot, (int)p.X, (int)p.Y);

        float dark = Bright(beyond);
        Assert.True(Bright(under) > dark + 0.4f, $"under the lamp {Bright(under)} against {dark} beyond its range");
        Assert.True(Bright(behindBox) > dark + 0.2f, "lamps cast no shadows: the floor past the box is lit too");
        Assert.True(Bright(edge) < Bright(under) && Bright(edge) - dark < 0.1f, "the light fades out towards its range");
        var lamplit = shot.GetPixel((int)under.X, (int)under.Y);
        Assert.True(lamplit.R > lamplit.B + 0.15f, "the floor takes the lamp's warm colour");

        lamp.Enabled = false;
        var off = fixture.Shoot(world, "lamp-off");
        Assert.True(MathF.Abs(Pixels.Brightness(off, (int)under.X, (int)under.Y) - dark) < 0.02f, "a lamp switched off lights nothing");
    }
}
