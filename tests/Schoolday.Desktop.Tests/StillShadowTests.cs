/*
 * Follows one box through three pictures: settled, just moved, and settled again at the new place.
 * In each it looks for the shadow where the sun's ray through the box's centre meets the floor,
 * and after the move it also checks that the old spot is lit. The pictures come from one world in
 * this order, since each relies on the shadow state left by the frames before it.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

/// <summary>Shadows kept from frame to frame for what stands still must follow it when it moves.</summary>
[Collection(WindowCollection.Name)]
public sealed class StillShadowTests(WindowFixture fixture)
{
    /// <summary>
    /// Outlasts the settling wait by ten frames, so a box left alone has become a still caster when
    /// the picture is taken.
    /// </summary>
    private const int Settled = RendererTracker.SettleFrames + 10;

    [WindowFact]
    public void A_settled_shadow_leaves_with_its_caster_and_settles_again_where_it_stops()
    {
        using var world = fixture.NewWorld();
        world.GetSystem<RenderSystem>().AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        var sunDirection = Vector3.Normalize(new Vector3(0.5f, -1f, 0f));
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = GameMath.LookRotation(sunDirection);
        sun.AddComponent<DirectionalLight>();
        SampleRoom.Add(world, "Floor", Mesh.Plane(20f, 20f), new Material(Color.White), Vector3.Zero, Vector3.One);
        var box = SampleRoom.Add(world, "Box", Mesh.Box(), new Material(Color.Red), new Vector3(-2f, 1.5f, 0f), Vector3.One);
        var cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 7f, -7f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();

        // With the box at (-2, 1.5, 0) this gives (-1.25, 0, 0); after the move of 3.5 it gives
        // (2.25, 0, 0).
        Vector3 Shadow() => box.Transform.Position + sunDirection * (box.Transform.Position.Y / -sunDirection.Y);
        Vector3 first = Shadow();
        Assert.True(Shaded(fixture.Shoot(world, "still-settled", Settled), camera, first), "a settled box keeps its shadow");

        box.Transform.Position += new Vector3(3.5f, 0f, 0f);
        Vector3 second = Shadow();
        // A single frame: the old shadow may not linger even for one picture after the move.
        var moved = fixture.Shoot(world, "still-moved", 1);
        Assert.False(Shaded(moved, camera, first), "the shadow left where the box stood");
        Assert.True(Shaded(moved, camera, second), "the moving box throws its shadow");

        var again = fixture.Shoot(world, "still-settled-again", Settled);
        Assert.False(Shaded(again, camera, first));
        Assert.True(Shaded(again, camera, second), "the box keeps its shadow once it settles again");
    }

    // Darker than the open floor a metre and a half off the spot towards the camera's side.
    private static bool Shaded(Texture shot, Camera camera, Vector3 spot)
    {
        // The reference is one fixed floor point, (0, 0, -3.5), whatever the spot; a scene change
        // that shades it would make true shadows read as missing.
        Vector3 at = camera.WorldToScreenPoint(spot), open = camera.WorldToScreenPoint(new Vector3(0f, 0f, -3.5f));
        return Pixels.Brightness(shot, (int)open.X, (int)open.Y) - Pixels.Brightness(shot, (int)at.X, (int)at.Y) > 0.3f;
    }
}
