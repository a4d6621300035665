using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Packages.Vehicle;
using Schoolday.Game.Players;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Players;

public sealed class CameraTests
{
    // The rig stands at the player (facing +Z); the camera sits 4 m behind the pivot, 1.5 m up.
    [Theory]
    [InlineData("wall", 2f, false, false, 0, 2f)]
    [InlineData("wall too close", 0.2f, false, false, 0, 0.5f)]
    [InlineData("trigger", 2f, true, false, 0, 4f)]
    [InlineData("moving prop", 2f, false, true, 0, 4f)]
    [InlineData("moving prop on the DontClipLayers number", 2f, false, true, 13, 2f)]
    public void Wall_protector_pulls_the_camera_in_front_of_obstacles_only(string what, float behind, bool trigger, bool onBody, int layer, float expected)
    {
        using var scene = new PlayerScene();
        scene.Protector.DontClipLayers = 13;
        scene.Frames(2);
        scene.Box(what, new Vector3(0f, 1.5f, -behind - 0.05f), new Vector3(6f, 3f, 0.1f), trigger, onBody, layer);
        scene.Frames(90);

        Assert.Equal(expected, scene.Protector.CurrentDistance, 1);
        Assert.Equal(expected < 4f, scene.Protector.protecting);
        Assert.Equal(new Vector3(0f, 0f, -scene.Protector.CurrentDistance), scene.Camera.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(400f, -45f)]
    [InlineData(-800f, 75f)]
    public void Tilt_stays_within_its_limits(float mouseUpPixels, float tilt)
    {
        using var scene = new PlayerScene();
        scene.Frames(2);
        scene.Drag(new Vector2(0f, -mouseUpPixels / 10f), 10);

        Assert.Equal(tilt, scene.Orbit.TiltAngle, 3);
    }

    [Theory]
    [InlineData(2f, false, 2f, 2f)]
    [InlineData(0.5f, true, 0.5f, -0.5f)]   // inverted: the tilt turns the other way, the heading does not
    public void The_players_look_sensitivity_scales_the_turn_and_inverted_look_flips_the_tilt(float sensitivity, bool inverted, float headingTimes, float tiltTimes)
    {
        var plain = Turn(1f, false);
        Assert.True(plain.Heading > 1f && MathF.Abs(plain.Tilt) > 1f, $"a diagonal drag turned the camera by {plain}");
        var (heading, tilt) = Turn(sensitivity, inverted);
        Assert.Equal(plain.Heading * headingTimes, heading, 2);
        Assert.Equal(plain.Tilt * tiltTimes, tilt, 2);

        static (float Heading, float Tilt) Turn(float sensitivity, bool inverted)
        {
            using var scene = new PlayerScene();
            scene.World.Input.LookSensitivity = sensitivity;
            scene.World.Input.InvertLook = inverted;
            scene.Frames(2);
            float before = scene.Orbit.LookAngle;
            scene.Drag(new Vector2(10f, -10f), 4);
            scene.Frames(1);
            return (scene.Orbit.LookAngle - before, scene.Orbit.TiltAngle);
        }
    }

    [Fact]
    public void Focus_with_own_speeds_ends_on_the_designers_speeds()
    {
        using var scene = new PlayerScene();
        var manager = AddManager(scene);
        manager.MoveSpeed = 9f;
        manager.Init();

        manager.FocusThis(true, scene.PlayerObject.Transform, 5f, 3f);
        Assert.Equal((5f, 3f), (manager.MoveSpeed, manager.RotationSpeed));
        Assert.False(scene.Controls.CanControl);
        Assert.False(scene.Orbit.Enabled);
        manager.FocusThis(false, null);

        Assert.Equal((9f, 15f), (manager.MoveSpeed, manager.RotationSpeed));
        Assert.True(scene.Controls.CanControl);
        Assert.True(scene.Orbit.Enabled && scene.Protector.Enabled);
    }

    [Fact]
    public void Ending_a_focus_while_driving_restores_the_camera_and_the_car_camera()
    {
        using var scene = new PlayerScene();
        var car = scene.Rig.AddComponent<CarCamera>();
        var guard = scene.Rig.AddComponent<CarWallClipGuard>();
        var manager = AddManager(scene);
        scene.Frames(2);
        manager.Init();
        Vector3 recorded = manager.GamePlayerCameraLocalPosition;
        manager.Drive(true);
        GameManager.Instance.PlayerisDriving = true;
        Assert.True(car.Enabled && guard.Enabled && !scene.Orbit.Enabled);

        manager.FocusThis(true, scene.PlayerObject.Transform);
        scene.Frames(20);
        Assert.False(car.Enabled || guard.Enabled);
        manager.Focus(false);

        Assert.Equal(recorded, scene.Camera.Transform.LocalPosition);
        Assert.True(car.Enabled && guard.Enabled);
        Assert.False(scene.Orbit.Enabled);
        Assert.True(scene.Controls.CanControl);

        manager.Drive(false);
        Assert.True(scene.Orbit.Enabled && scene.Protector.Enabled && !car.Enabled && !guard.Enabled);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), scene.Orbit.Pivot.LocalPosition);
    }

    // A start point facing east with a wall 1 m behind it: the very first frame must already show
    // the room from in front of the wall, and the rig must keep the point's heading afterwards.
    [Fact]
    public void A_start_point_chooses_the_view_and_the_camera_starts_in_front_of_the_wall_behind_it()
    {
        using var scene = new PlayerScene();
        var manager = AddManager(scene);
        scene.Frames(2);
        manager.Init();
        scene.Box("wall", new Vector3(-1.05f, 1.3f, 0f), new Vector3(0.1f, 2.6f, 6f));
        var start = scene.World.CreateObject("Start").Transform;
        start.SetPositionAndRotation(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));

        manager.SetCameraRotationAndPosition(start);

        Assert.True(scene.Camera.Transform.Position.X > -1.01f, $"camera at {scene.Camera.Transform.Position} is behind the wall");
        scene.Frames(60);
        Assert.Equal(90f, scene.Orbit.LookAngle, 1);
        Assert.True(scene.Camera.Transform.Forward.X > 0.95f);
        Assert.True(scene.Camera.Transform.Position.X > -1.01f);
    }

    // The player was turned round for a chore while the camera looked at it; when the focus ends
    // the rig turns back to the heading it had, with nothing of the player's facing left on the
    // pivot, and the camera is back on the rig's arm.
    [Fact]
    public void Ending_a_focus_on_foot_returns_the_camera_to_the_rigs_arm_and_heading()
    {
        using var scene = new PlayerScene();
        var manager = AddManager(scene);
        scene.Frames(2);
        manager.Init();
        var target = scene.World.CreateObject("Chore").Transform;
        target.Position = new Vector3(3f, 0f, 3f);

        manager.FocusThis(true, target);
        scene.PlayerObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        scene.Frames(60);
        manager.FocusThis(false, null);

        Assert.Equal(new Vector3(0f, 0f, -4f), scene.Camera.Transform.LocalPosition);
        scene.Frames(60);
        var camera = scene.Camera.Transform;
        Assert.Equal(0f, scene.Orbit.LookAngle, 1);
        Assert.Equal(new Vector3(0f, 0f, -4f), camera.LocalPosition);
        Assert.True(camera.Position.Z < -3.9f, $"the camera is at {camera.Position}");
        Assert.True(camera.Forward.Z > 0.95f);
    }

    // The camera looks down from above the pivot, towards the wall behind the player; a jump
    // there must not carry the probe over the wall's top and the camera out of the room.
    [Fact]
    public void Jumping_in_front_of_a_wall_does_not_lift_the_camera_over_it()
    {
        using var scene = new PlayerScene();
        scene.Movement.m_JumpPower = 6f;
        scene.Orbit.m_MoveSpeed = 6f;
        scene.Box("wall", new Vector3(0f, 1.3f, -1.05f), new Vector3(6f, 2.6f, 0.1f));
        scene.Frames(30);
        scene.Drag(new Vector2(0f, 14f), 10);
        scene.Input.PointerUp();
        scene.Frames(30);
        Assert.InRange(scene.Orbit.TiltAngle, 20f, 40f);

        scene.PressKey(Key.Space);
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            scene.Frames(1);
            highest = MathF.Max(highest, scene.PlayerObject.Transform.Position.Y);
            Assert.True(scene.Camera.Transform.Position.Z > -1f, $"frame {i}: the camera at {scene.Camera.Transform.Position} is behind the wall");
        }
        Assert.True(highest > 0.6f, $"the jump reached only {highest} m");
    }

    [Fact]
    public void A_level_start_placing_the_rig_keeps_its_heading_through_a_cutscene_instead_of_swinging_round()
    {
        using var scene = new PlayerScene();
        var manager = AddManager(scene);
        scene.Frames(2);
        manager.Init();
        var start = scene.World.CreateObject("Start").Transform;
        start.SetPositionAndRotation(new Vector3(2f, 0f, 1f), GameMath.Euler(0f, 180f, 0f));

        manager.SetCameraRotationAndPosition(start);
        scene.Frames(30);
        Assert.Equal(180f, scene.Orbit.LookAngle, 0.01f);
        Assert.Equal(180f, scene.Rig.Transform.EulerAngles.Y, 1f);

        // A cutscene switches the rig off and on again: the camera still looks the same way.
        scene.Rig.SetActive(false);
        scene.Frames(1);
        scene.Rig.SetActive(true);
        scene.Frames(30);
        Assert.Equal(180f, scene.Orbit.Pivot.EulerAngles.Y, 1f);
    }

    // The camera manager with the game manager it reads the player and the driving flag from
    // (switched off, so that it does not run a level start-up of its own).
    private static CameraManager AddManager(PlayerScene scene)
    {
        var game = scene.World.CreateObject("GameManager").AddComponent<GameManager>();
        game.Enabled = false;
        game.Player = scene.Animator;
        var manager = scene.World.CreateObject("CameraManager").AddComponent<CameraManager>();
        manager.MainCamera = scene.Orbit;
        manager.WallProtector = scene.Protector;
        manager.GamePlayCamera = scene.Camera;
        return manager;
    }
}
