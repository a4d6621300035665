using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ShadowTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_casting_box_darkens_a_receiving_floor_and_the_flags_turn_that_off()
    {
        using var world = fixture.NewWorld();
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        var sunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0f));
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = GameMath.LookRotation(sunDirection);
        sun.AddComponent<DirectionalLight>();
        var floor = SampleRoom.Add(world, "Floor", Mesh.Plane(20f, 20f), new Material(Color.White), Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>()!;
        var box = SampleRoom.Add(world, "Box", Mesh.Box(), new Material(Color.Red), new Vector3(-1f, 1.5f, 0f), Vector3.One).GetComponent<MeshRenderer>()!;
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6f, -6f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();

        // Where the sun's ray through the box centre meets the floor, and a floor spot far from it.
        Vector3 shadowSpot = box.Transform.Position + sunDirection * (box.Transform.Position.Y / -sunDirection.Y);
        Vector3 shaded = camera.WorldToScreenPoint(shadowSpot), open = camera.WorldToScreenPoint(new Vector3(3f, 0f, -2f));
        float Contrast(string name)
        {
            var shot = fixture.Shoot(world, name);
            return Pixels.Brightness(shot, (int)open.X, (int)open.Y) - Pixels.Brightness(shot, (int)shaded.X, (int)shaded.Y);
        }

        Assert.True(Contrast("shadow-on") > 0.4f, "the floor under the box should be in its shadow");
        floor.ReceiveShadows = false;
        Assert.True(MathF.Abs(Contrast("shadow-not-received")) < 0.02f, "a floor that receives no shadows stays lit");
        floor.ReceiveShadows = true;
        box.ShadowCasting = ShadowCasting.Off;
        Assert.True(MathF.Abs(Contrast("shadow-not-cast")) < 0.02f, "a box that casts no shadow leaves the floor lit");
        box.ShadowCasting = ShadowCasting.ShadowsOnly;
        Assert.True(Contrast("shadow-only") > 0.4f, "a shadows-only box still casts");
        Assert.Equal(0, Pixels.Find(fixture.Shoot(world, "shadow-only-2", 1), Pixels.Reddish).Count);
    }
}
