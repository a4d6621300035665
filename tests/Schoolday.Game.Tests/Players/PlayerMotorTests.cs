/*
 * Drives the player character on a flat floor and checks what its motor reports: forward and turn
 * amounts, grounding, jump speed and capsule size. Each test builds its own PlayerScene. Tests
 * that press scripted keys must step frames afterwards, because the keys reach the motor through
 * PlayerInput; tests that call Move directly read the result at once.
 */
using System.Numerics;
using Schoolday.Engine.Input;

namespace Schoolday.Game.Tests.Players;

public sealed class PlayerMotorTests
{
    // Keys: W forward, D right; Left Shift runs. Without running the request is halved before the motor clamps it.
    [Theory]
    [InlineData(false, false, 0.5f)]
    [InlineData(false, true, 0.7071f)]
    [InlineData(true, false, 1f)]
    [InlineData(true, true, 1.4142f)]
    public void Request_is_camera_relative_and_halved_when_walking(bool run, bool right, float length)
    {
        using var scene = new PlayerScene();
        scene.Frames(2);
        scene.Input.KeyDown(Key.W);
        if (right) scene.Input.KeyDown(Key.D);
        if (run) scene.Input.KeyDown(Key.LeftShift);
        scene.Frames(2);

        // W with D gives a vector of length 1.4142, halved to 0.7071 when walking. LastMove holds
        // the request before the clamp, so a diagonal run shows more than 1 here while
        // ForwardAmount stays within it.
        Assert.Equal(length, scene.Controls.LastMove.Length(), 3);
        Assert.True(scene.Movement.ForwardAmount <= 1.0001f, "the motor clamps the request to length 1");
    }

    [Fact]
    public void A_request_above_one_is_clamped_and_one_below_is_kept()
    {
        using var scene = new PlayerScene();
        scene.Frames(2);

        scene.Movement.Move(new Vector3(0f, 0f, 1.4f), false, false);
        Assert.Equal(1f, scene.Movement.ForwardAmount, 3);
        scene.Movement.Move(new Vector3(0f, 0f, 0.5f), false, false);
        Assert.Equal(0.5f, scene.Movement.ForwardAmount, 3);
    }

    [Theory]
    [InlineData("Grounded", false, true)]
    [InlineData("GroundedRun", false, true)]
    [InlineData("Grounded", true, false)]
    [InlineData("Crouching", false, false)]
    [InlineData("Land", false, false)]
    public void Jumps_only_from_the_grounded_states_and_never_crouching(string state, bool crouch, bool jumps)
    {
        using var scene = new PlayerScene();
        // Half a second of frames lets the body come to rest on the floor; without ground contact
        // no jump could start.
        scene.Frames(30);
        Assert.True(scene.Movement.IsGrounded);
        scene.Animator.Play(state);
        scene.Frames(1);

        scene.Movement.Move(Vector3.Zero, crouch, jump: true);

        // No frame runs between Move and these checks: the jump sets the upward speed and clears
        // IsGrounded within the call itself.
        Assert.Equal(jumps ? 12f : 0f, scene.Body.Velocity.Y, 1);
        Assert.Equal(!jumps, scene.Movement.IsGrounded);
    }

    [Fact]
    public void Crouch_capsule_stays_halved_under_a_low_ceiling_until_there_is_room()
    {
        using var scene = new PlayerScene();
        scene.Frames(30);
        scene.Input.KeyDown(Key.C);
        scene.Frames(5);
        Assert.Equal(0.8f, scene.Capsule.Height, 3);
        Assert.Equal(0.4f, scene.Capsule.Center.Y, 3);

        // The box is 0.1 thick and centred at 1.2, so its underside is at 1.15: above the crouched
        // capsule (0.8) but below the standing one (1.6).
        var ceiling = scene.Box("Table", new Vector3(0f, 1.2f, 0f), new Vector3(2f, 0.1f, 2f));
        scene.Input.KeyUp(Key.C);
        scene.Frames(10);
        Assert.True(scene.Movement.IsCrouching);
        Assert.Equal(0.8f, scene.Capsule.Height, 3);

        ceiling.SceneObject.Destroy();
        scene.Frames(3);
        Assert.False(scene.Movement.IsCrouching);
        Assert.Equal(1.6f, scene.Capsule.Height, 3);
        Assert.Equal(0.8f, scene.Capsule.Center.Y, 3);
    }

    [Theory]
    [InlineData(true, 0.6f, -0.8f)]
    [InlineData(false, 0.6f, -0.8f)]
    [InlineData(true, 0f, -1f)]
    public void Focus_mode_keeps_the_turn_small_when_walking_backwards(bool focusMode, float x, float z)
    {
        using var scene = new PlayerScene();
        scene.Frames(30);
        scene.Movement.FocusMode = focusMode;

        scene.Movement.Move(new Vector3(x, 0f, z), false, false);

        // For x = 0.6, z = -0.8 the plain turn is about 2.50 radians, nearly a half turn, while
        // focus mode gives atan(0.6), about 0.54. Straight back gives 0 in focus mode.
        float expected = focusMode ? MathF.Atan(x) : MathF.Atan2(x, z);
        Assert.Equal(expected, scene.Movement.TurnAmount, 3);
        Assert.True(scene.Movement.ForwardAmount < 0f);
    }

    [Fact]
    public void Jump_pressed_without_control_waits_for_control_to_return()
    {
        using var scene = new PlayerScene();
        scene.Frames(30);
        scene.Controls.CanControl = false;
        scene.Input.KeyDown(Key.Space);
        // The key is down for one frame and up again long before control returns, so the later
        // jump can come only from the stored JumpPending.
        scene.Frames(1);
        scene.Input.KeyUp(Key.Space);
        scene.Frames(10);
        Assert.True(scene.Controls.JumpPending);
        Assert.True(scene.Movement.IsGrounded);

        scene.Controls.CanControl = true;
        scene.Frames(1);

        Assert.False(scene.Controls.JumpPending);
        Assert.False(scene.Movement.IsGrounded);
        // A frame of physics has passed since the take-off, so only a lower bound is checked, not
        // the exact jump speed.
        Assert.True(scene.Body.Velocity.Y > 5f);
    }

    [Fact]
    public void Holding_C_without_control_does_not_crouch()
    {
        using var scene = new PlayerScene();
        scene.Frames(30);
        scene.Controls.CanControl = false;
        scene.Input.KeyDown(Key.C);
        scene.Frames(5);

        Assert.False(scene.Movement.IsCrouching);
        Assert.Equal(1.6f, scene.Capsule.Height, 3);
    }
}
