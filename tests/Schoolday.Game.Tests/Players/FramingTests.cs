/*
 * Checks how CameraFraming keeps the player in view near walls and people, and how SolidPeople
 * keeps her from walking through somebody. Each test builds a PlayerScene, adds the component
 * under test to the rig or to an object of its own, puts boxes or a person round the player and
 * lets frames run. Results are read from the camera's position, the rig's LookAngle, the player's
 * movement or a renderer's Fade. Framing works over many frames, so tests either let it settle
 * first or sample it frame by frame.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Players;

namespace Schoolday.Game.Tests.Players;

public sealed class FramingTests
{
    // Walls 2.6 m high round the player, who stands at the origin looking along +z with the rig
    // behind her: nothing, a wall close behind, a small room.
    public static TheoryData<string, float> Rooms => new()
    {
        { "open floor", 3.5f },
        { "wall behind", 1.6f },
        { "small room", 1.6f },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void The_camera_stays_clear_of_her_head_with_nothing_solid_in_between_and_her_whole_figure_in_view(string room, float nearest)
    {
        using var scene = new PlayerScene();
        var framing = scene.Rig.AddComponent<CameraFraming>();
        // The wall is 0.1 thick, so its near face is 0.75 m behind her. A camera straight behind
        // her can reach 1.6 m from her head only by going up about 1.4 m, which is why the last
        // check wants it raised.
        if (room != "open floor") scene.Box("back", new Vector3(0f, 1.3f, -0.8f), new Vector3(6f, 2.6f, 0.1f));
        if (room == "small room")
        {
            scene.Box("left", new Vector3(-1.2f, 1.3f, 0.5f), new Vector3(0.1f, 2.6f, 3f));
            scene.Box("right", new Vector3(1.2f, 1.3f, 0.5f), new Vector3(0.1f, 2.6f, 3f));
        }
        scene.Frames(40);

        Assert.True(framing.Filming);
        Vector3 eye = scene.Camera.Transform.Position, head = framing.Head;
        float distance = Vector3.Distance(eye, head);
        Assert.True(distance >= nearest, $"{room}: the camera at {eye} is {distance:0.00} m from her head");
        // Leaves out the player's own layer, since the line starts inside her head and would hit
        // her, and ignores triggers, which are not solid.
        Assert.False(scene.World.GetSystem<PhysicsSystem>().Linecast(head, eye, out var hit, Layers.DefaultRaycastLayers & ~(1 << scene.PlayerObject.Layer), QueryTriggers.Ignore),
            $"{room}: '{hit.Collider?.SceneObject.Path}' stands between the camera at {eye} and her head");
        // A point just above the floor and her head stand for the whole figure. A positive Z means
        // the point is in front of the camera; without that check a point behind it could still
        // land inside the 1280 by 720 screen.
        foreach (var point in (ReadOnlySpan<Vector3>)[new Vector3(0f, 0.05f, 0f), head])
        {
            Vector3 seen = scene.Camera.WorldToScreenPoint(point);
            Assert.True(seen.Z > 0f && seen.X is >= 0f and <= 1280f && seen.Y is >= 0f and <= 720f, $"{room}: {point} is off the screen at {seen}");
        }
        if (room != "open floor") Assert.True(eye.Y > head.Y + 0.5f, $"{room}: the camera at {eye} did not rise");
    }

    // A room 2.4 m wide, its back wall 0.8 m behind her and its open side ahead of her: the rig
    // swings round toward the open side, smoothly, to a view that looks at her from a third-person
    // height instead of down onto her head.
    [Fact]
    public void In_a_small_room_the_rig_swings_smoothly_toward_the_roomy_side_and_looks_at_her_from_a_third_person_height()
    {
        using var scene = FramedSmallRoom();
        var framing = scene.Rig.GetComponent<CameraFraming>()!;
        float heading = scene.Orbit.LookAngle;
        Vector3 last = scene.Camera.Transform.Position;
        float fastest = 0f;
        // Watches five seconds' worth of swing at 60 frames a second one frame at a time, keeping
        // the longest single step, because a jump would not show in the end position.
        for (int i = 0; i < 300; i++)
        {
            scene.Frames(1);
            Vector3 eye = scene.Camera.Transform.Position;
            fastest = MathF.Max(fastest, Vector3.Distance(eye, last));
            last = eye;
        }

        // DeltaAngle takes the short way round, so a swing across the 0/360 seam is not misread:
        // from 350 to 10 degrees counts as 20.
        float swung = MathF.Abs(GameMath.DeltaAngle(heading, scene.Orbit.LookAngle));
        Assert.True(swung > 90f, $"the rig swung {swung:0} degrees");
        Assert.True(Pitch(scene) <= 55f, $"the camera looks {Pitch(scene):0} degrees down");
        Assert.True(Vector3.Distance(last, framing.Head) >= framing.MinDistance - 0.01f);
        Assert.True(fastest < 0.15f, $"the camera jumped {fastest:0.00} m in one frame");
    }

    // The same room, while the player drags the camera round herself: the rig takes her turn and
    // does not swing it back while she turns and for a moment after.
    [Fact]
    public void The_rig_does_not_swing_against_the_players_own_turn()
    {
        using var scene = FramedSmallRoom();
        float start = scene.Orbit.LookAngle;
        scene.Drag(new Vector2(4f, 0f), 20);
        scene.Input.PointerUp();
        // Runs one frame after the release so the rest of the drag is in the heading before it is
        // recorded.
        scene.Frames(1);
        float turned = scene.Orbit.LookAngle;
        scene.Frames(45);

        Assert.True(GameMath.DeltaAngle(start, turned) > 5f, $"her drag turned the rig {GameMath.DeltaAngle(start, turned):0.0} degrees");
        // The 45 frames fall within the pause after her turn, so the heading may not drift at all,
        // although this room would otherwise make the rig swing.
        Assert.Equal(turned, scene.Orbit.LookAngle, 0.01f);
    }

    // Walking across the view as the rig swings: the keys held down keep walking her one way.
    [Fact]
    public void Keys_held_down_keep_walking_her_the_same_way_while_the_rig_swings()
    {
        using var scene = FramedSmallRoom();
        scene.Input.KeyDown(Key.D);
        // Lets the key press reach the controls, so that LastMove holds a real direction; a zero
        // vector could not be normalized.
        scene.Frames(10);
        float heading = scene.Orbit.LookAngle;
        Vector3 first = scene.Controls.LastMove;
        scene.Frames(40);

        // Without a real swing the direction check below would pass for nothing. A dot product of
        // 0.99 allows about 8 degrees, less than the 10 demanded here, so a walk that turned with
        // the rig would fail.
        Assert.True(MathF.Abs(GameMath.DeltaAngle(heading, scene.Orbit.LookAngle)) > 10f, "the rig did not swing while she walked");
        Assert.True(Vector3.Dot(Vector3.Normalize(first), Vector3.Normalize(scene.Controls.LastMove)) > 0.99f,
            $"the keys walked her along {first} and then along {scene.Controls.LastMove}");
    }

    /// <summary>
    /// Builds the small room and runs only two frames, so callers start near the rig's first
    /// heading with the swing still to come. The side walls end at z = 2 and nothing closes the
    /// room ahead of her. The caller disposes the scene.
    /// </summary>
    private static PlayerScene FramedSmallRoom()
    {
        var scene = new PlayerScene();
        scene.Rig.AddComponent<CameraFraming>();
        scene.Box("back", new Vector3(0f, 1.3f, -0.8f), new Vector3(6f, 2.6f, 0.1f));
        scene.Box("left", new Vector3(-1.2f, 1.3f, 0.5f), new Vector3(0.1f, 2.6f, 3f));
        scene.Box("right", new Vector3(1.2f, 1.3f, 0.5f), new Vector3(0.1f, 2.6f, 3f));
        scene.Frames(2);
        return scene;
    }

    /// <summary>
    /// Gives degrees below the horizontal: a Forward.Y of -0.5 yields 30, and a camera looking up
    /// gives a negative number.
    /// </summary>
    private static float Pitch(PlayerScene scene) => MathF.Asin(-scene.Camera.Transform.Forward.Y) * GameMath.Rad2Deg;

    [Fact]
    public void A_person_walking_into_the_camera_line_is_veiled_and_solid_again_once_past()
    {
        using var scene = new PlayerScene();
        var framing = scene.Rig.AddComponent<CameraFraming>();
        // Behind her at z = -1.8 is on the way to the camera, which the rig carries on the same
        // side.
        var (person, body) = Person(scene, new Vector3(0f, 0f, -1.8f));
        scene.Frames(20);
        Assert.True(body.Fade > 0.5f, $"the person at {person.Transform.Position} between the camera at {scene.Camera.Transform.Position} and her is not veiled ({body.Fade})");

        person.Transform.Position = new Vector3(3f, 0f, -1.8f);
        scene.Frames(20);
        // Fade must be back to exactly 0, which is fully solid, and not merely lower than before.
        Assert.Equal(0f, body.Fade);
    }

    // Walking straight at somebody standing on her line: she never walks into them and comes out
    // on the far side, round them.
    [Fact]
    public void The_player_walks_round_a_person_in_her_way_instead_of_through_them()
    {
        using var scene = new PlayerScene();
        scene.World.CreateObject("People").AddComponent<SolidPeople>();
        var (person, _) = Person(scene, new Vector3(0f, 0f, 1.6f));
        scene.Frames(2);
        scene.Input.KeyDown(Key.W);
        // Starts at infinity so the first frame always replaces it. Only x and z are measured, so
        // a difference in height cannot make a close pass look wide.
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < 360; i++)
        {
            scene.Frames(1);
            Vector3 p = scene.PlayerObject.Transform.Position - person.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(p.X, p.Z).Length());
        }
        Assert.True(nearest > 0.5f, $"she came within {nearest:0.00} m of the person's middle");
        // The person stands at z = 1.6, so 2.6 means she has got a full metre past and is not just
        // pressed against them.
        Assert.True(scene.PlayerObject.Transform.Position.Z > 2.6f, $"she is stuck at {scene.PlayerObject.Transform.Position}");
    }

    private static (SceneObject Person, MeshRenderer Body) Person(PlayerScene scene, Vector3 at)
    {
        var person = scene.World.CreateObject("Person");
        person.Transform.Position = at;
        person.AddComponent<Animator>();
        var body = scene.World.CreateObject("Body", person.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        body.Transform.LocalScale = new Vector3(0.5f, 1.8f, 0.4f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveShape.Box;
        return (person, renderer);
    }
}
