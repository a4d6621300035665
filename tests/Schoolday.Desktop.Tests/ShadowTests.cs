/*
 * Checks real shadow pictures of a red box over a white floor, first against the casting and
 * receiving flags, then against a box that settles, moves and settles again. Both tests get their
 * scene from SunlitBoxOverFloor and find the shadow by following SunDirection from the box's
 * centre down to the floor at y = 0. They compare brightness there with an open floor spot in the
 * same shot, so the overall light level cancels out.
 */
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
        var (floor, box, camera) = SunlitBoxOverFloor(world);

        // Where the sun's ray through the box centre meets the floor, and a floor spot far from it.
        Vector3 shadowSpot = box.Transform.Position + SunDirection * (box.Transform.Position.Y / -SunDirection.Y);
        // The box centre is 1.5 up and the sun goes 0.5 sideways for each unit down, so the
        // shadow's centre lies at (-0.25, 0, 0). Both points are worked out once, as the steps
        // below change flags and never move the box or the camera.
        Vector3 shaded = camera.WorldToScreenPoint(shadowSpot), open = camera.WorldToScreenPoint(new Vector3(3f, 0f, -2f));
        // Takes a new picture at each call, so it shows the flags as set just before. The result
        // is open minus shaded: clearly positive with a shadow, near zero without one.
        float Contrast(string name)
        {
            var shot = fixture.Shoot(world, name);
            return Pixels.Brightness(shot, (int)open.X, (int)open.Y) - Pixels.Brightness(shot, (int)shaded.X, (int)shaded.Y);
        }

        Assert.True(Contrast("shadow-on") > 0.4f, "the floor under the box should be in its shadow");
        floor.ReceiveShadows = false;
        Assert.True(MathF.Abs(Contrast("shadow-not-received")) < 0.02f, "a floor that receives no shadows stays lit");
        // Receiving is turned back on before casting goes off, so that the next reading depends on
        // the box's flag alone.
        floor.ReceiveShadows = true;
        box.ShadowCasting = ShadowCasting.Off;
        Assert.True(MathF.Abs(Contrast("shadow-not-cast")) < 0.02f, "a box that casts no shadow leaves the floor lit");
        box.ShadowCasting = ShadowCasting.ShadowsOnly;
        Assert.True(Contrast("shadow-only") > 0.4f, "a shadows-only box still casts");
        // The box is the only red thing in the scene, so a single reddish pixel would mean that it
        // is still drawn.
        Assert.Equal(0, Pixels.Find(fixture.Shoot(world, "shadow-only-2", 1), Pixels.Reddish).Count);
        // Veiled (it stands between the camera and the player), it turns to glass but keeps its shadow.
        box.ShadowCasting = ShadowCasting.On;
        box.Fade = 1f;
        Assert.True(Contrast("shadow-veiled") > 0.4f, "a veiled box still casts");
    }

    // The shadows of what stands still are kept from frame to frame: they must follow it when it moves.
    [WindowFact]
    public void A_settled_shadow_leaves_with_its_caster_and_settles_again_where_it_stops()
    {
        // More frames than the tracker's settling wait, so the box counts as a still caster by the
        // time the picture is taken.
        const int Settled = RendererTracker.SettleFrames + 10;
        using var world = fixture.NewWorld();
        var (_, box, camera) = SunlitBoxOverFloor(world);
        // Reads the box's position at the call, so each result is stored before the next move.
        Vector3 Shadow() => box.Transform.Position + SunDirection * (box.Transform.Position.Y / -SunDirection.Y);
        bool Shaded(Texture shot, Vector3 spot)
        {
            Vector3 at = camera.WorldToScreenPoint(spot), open = camera.WorldToScreenPoint(new Vector3(0f, 0f, -3.5f));
            return Pixels.Brightness(shot, (int)open.X, (int)open.Y) - Pixels.Brightness(shot, (int)at.X, (int)at.Y) > 0.3f;
        }
        Vector3 first = Shadow();
        Assert.True(Shaded(fixture.Shoot(world, "still-settled", Settled), first), "a settled box keeps its shadow");

        // The shadow's centre goes from x = -0.25 to 3.25. One frame is drawn, so the kept shadow
        // must be gone from the old spot and the new one present at once.
        box.Transform.Position += new Vector3(3.5f, 0f, 0f);
        Vector3 second = Shadow();
        var moved = fixture.Shoot(world, "still-moved", 1);
        Assert.False(Shaded(moved, first), "the shadow left where the box stood");
        Assert.True(Shaded(moved, second), "the moving box throws its shadow");

        // Moved again while it counts as moving: drawn over the kept shadows, and taken off them.
        box.Transform.Position -= new Vector3(1.75f, 0f, 0f);
        // The box is now at x = 0.75 and its shadow's centre at 1.5, away from both earlier spots.
        Vector3 third = Shadow();
        moved = fixture.Shoot(world, "still-moved-again", 2);
        Assert.False(Shaded(moved, second), "the moving box leaves no shadow where it was a frame before");
        Assert.True(Shaded(moved, third));

        var again = fixture.Shoot(world, "still-settled-again", Settled);
        Assert.False(Shaded(again, second));
        Assert.True(Shaded(again, third), "the box keeps its shadow once it settles again");
    }

    /// <summary>
    /// Its Y must stay below zero: the shadow spots are found by dividing by -Y.
    /// </summary>
    private static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0f));

    // A red box hanging over a white floor in a slanting sun, seen from above and in front.
    private static (MeshRenderer Floor, MeshRenderer Box, Camera Camera) SunlitBoxOverFloor(World world)
    {
        // Ambient light keeps the shaded floor above black, and the checks ask for a contrast that
        // still shows over it.
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = GameMath.LookRotation(SunDirection);
        sun.AddComponent<DirectionalLight>();
        var floor = SampleRoom.Add(world, "Floor", Mesh.Plane(20f, 20f), new Material(Color.White), Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>()!;
        var box = SampleRoom.Add(world, "Box", Mesh.Box(), new Material(Color.Red), new Vector3(-1f, 1.5f, 0f), Vector3.One).GetComponent<MeshRenderer>()!;
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 6f, -6f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        return (floor, box, cameraObject.AddComponent<Camera>());
    }
}
