/*
 * Checks staged effects of chores: doors that swing, a blanket that follows the progress bar and a
 * slice that shrinks in steps. DoorSwing and ChoreProgressPose are first driven alone in a bare
 * world with frames of 1/60 s, where times and values can be worked out. The other tests load the
 * GamePlay scene, fire its events or click its HUD, and so check that the content is wired to
 * these components. There the "Activity" preference is set before the load, so that the scene
 * starts in the activity under test.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class StagedChoreTests
{
    [Fact]
    public void A_door_swings_open_over_its_time_and_shuts_at_once()
    {
        using var world = new World(new WorldOptions { Seed = 1, Log = new EngineLog { Console = false } });
        var hinge = world.CreateObject("Hinge");
        // A hinge already turned by 90 degrees shows that the open angle is added to the shut
        // pose: 90 + 90 = 180.
        hinge.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var door = hinge.AddComponent<DoorSwing>();
        door.OpenAngle = 90f;
        door.Seconds = 0.5f;
        // One frame runs before the pose is read and the door is used, so the component has
        // started.
        world.RunFrame(1f / 60f);
        Quaternion shut = hinge.Transform.Rotation;

        door.Open();
        // 15 frames are 0.25 s, half of the 0.5 s swing; the range around 0.5 leaves room for a
        // frame more or less.
        for (int i = 0; i < 15; i++) world.RunFrame(1f / 60f);
        Assert.InRange(door.Openness, 0.3f, 0.7f);
        // 45 frames in all make 0.75 s, longer than the swing, so an exact 1 shows that the
        // openness stops there.
        for (int i = 0; i < 30; i++) world.RunFrame(1f / 60f);
        Assert.Equal(1f, door.Openness);
        Assert.True(Vector3.Distance(hinge.Transform.EulerAngles, new Vector3(0f, 180f, 0f)) < 0.01f, hinge.Transform.EulerAngles.ToString());

        door.Shut();
        // No frame runs after Shut, so the door must be closed within the call itself.
        Assert.Equal(0f, door.Openness);
        // The dot product of two unit quaternions is 1 when they are the same rotation.
        Assert.True(Quaternion.Dot(shut, hinge.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void The_bathroom_door_is_shut_when_the_day_starts_and_opens_when_the_player_uses_it()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 0);
        game.Load("GamePlay").Frames(2);
        var door = game.Get<DoorSwing>("House/Rooms/BathroomDoor");
        Assert.Equal(0f, door.Openness);

        // Raises the button's event directly, so the test covers what the event is wired to and
        // not the walk to the door.
        game.Get<ButtonEventsAssign>("Activities/WakeUp/BathroomDoor").OnButtonClick.Invoke();
        game.Frames(60);

        Assert.Equal(1f, door.Openness);
    }

    [Fact]
    public void The_school_front_door_swings_open_as_the_player_slips_out()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 6);
        game.Load("GamePlay").Frames(2);
        var door = game.Get<DoorSwing>("Activities/SneakPastTeacher/School/Building/Furnishing/FrontDoorHinge");
        Assert.Equal(0f, door.Openness);

        game.Get<TriggerEvents>("Activities/SneakPastTeacher/School/Exit").OnTriggerEnterEvent.Invoke();
        game.Frames(20);

        // Only asks that the swing is well under way after 20 frames; it need not have ended.
        Assert.InRange(door.Openness, 0.2f, 1f);
    }

    [Fact]
    public void At_bedtime_each_tap_pulls_the_blanket_further_up_the_bed_over_the_player_lying_in_it()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 8);
        game.Load("GamePlay").Frames(2);
        game.Get<ButtonEventsAssign>("Activities/Bedtime/Level/BedSide").OnButtonClick.Invoke();
        game.Frames(1);
        var blanket = game.Find("Activities/Bedtime/Level/TuckBlanket").Transform;
        var bar = game.Get<Slider>("HUD/TaskBar/Progress");
        float startZ = blanket.LocalPosition.Z, lastZ = startZ, lastLength = blanket.LocalScale.Z;

        // Six even taps fill the whole bar.
        while (bar.value < bar.maxValue - 0.01f && game.Find("HUD/TaskBar/Tap").ActiveSelf)
        {
            game.Click("HUD/TaskBar/Tap");
            game.Frames(2);
            // The blanket can be hidden once the chore completes, and its pose then no longer has
            // to follow the bar.
            if (!blanket.SceneObject.ActiveInHierarchy) break;
            Assert.True(blanket.LocalPosition.Z > lastZ && blanket.LocalScale.Z > lastLength, "the blanket moves up with the bar");
            // A full bar moves the blanket 0.64 along the bed, so a half-full one moves it 0.32;
            // compared to three decimals.
            Assert.Equal(startZ + 0.64f * bar.value / bar.maxValue, blanket.LocalPosition.Z, 3);
            (lastZ, lastLength) = (blanket.LocalPosition.Z, blanket.LocalScale.Z);
        }

        // Fails if the loop ended before it checked a single tap.
        Assert.True(lastZ > startZ);
        // Tucked in, she lies in bed under the blanket while Mom says goodnight.
        game.Seconds(1);
        Assert.True(blanket.SceneObject.ActiveInHierarchy);
        Vector3 player = game.Find("Player").Transform.Position, bed = game.Find("Activities/Bedtime/Level/InBed").Transform.Position;
        Assert.True(Vector3.Distance(player, bed) < 0.05f, $"the player is at {player}, not in bed at {bed}");
    }

    [Fact]
    public void The_slice_loses_a_bite_at_each_fifth_of_the_bar()
    {
        using var world = new World(new WorldOptions { Seed = 1, Log = new EngineLog { Console = false } });
        var bar = world.CreateObject("Bar").AddComponent<Slider>();
        var slice = world.CreateObject("Slice");
        var pose = slice.AddComponent<ChoreProgressPose>();
        pose.Bar = bar;
        // Only X and Z shrink to 0. With five steps each bite takes 1/5 = 0.2 off the X scale read
        // below.
        pose.DoneScale = new Vector3(0f, 1f, 0f);
        pose.Steps = 5;
        world.RunFrame(1f / 60f);

        // Values on both sides of a step: 0.39 is 1.95 fifths, so one bite (0.8), while 0.41 is
        // 2.05 fifths, so two (0.6). At 0.99 the last bite is still left, and only 1 removes it.
        float[] values = [0.1f, 0.25f, 0.39f, 0.41f, 0.99f, 1f];
        float[] shown = values.Select(value =>
        {
            bar.value = value;
            world.RunFrame(1f / 60f);
            return slice.Transform.LocalScale.X;
        }).ToArray();

        Assert.Equal(new[] { 1f, 0.8f, 0.8f, 0.6f, 0.2f, 0f }, shown.Select(s => MathF.Round(s, 3)).ToArray());
    }
}
