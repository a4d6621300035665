/*
 * Checks how a level comes up in the GamePlay scene and how play switches between walking and
 * driving. Start-up is tried with a fresh save, a saved index, a HUD without its clock label and a
 * world without most managers, and has to go on in each case. The driving tests compare a whole
 * set of switches on the car, player, cameras and controls, so that one left behind shows up. The
 * rest covers the time scale, which holds an activity while it is 0, and quitting when the game is
 * sent to the background offline.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Packages.Vehicle;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class LevelStartTests
{
    /// <summary>
    /// Object names in playing order. The position is the saved activity index, so DriveToSchool is
    /// 4 and Bedtime is 8.
    /// </summary>
    private static readonly string[] Days =
        ["WakeUp", "BrushTeeth", "GetDressed", "Breakfast", "DriveToSchool", "Class", "SneakPastTeacher", "Birthday", "Bedtime"];

    [Fact]
    public void First_launch_starts_activity_0_on_foot_with_its_time_on_the_clock_and_no_cash()
    {
        using var game = new GameWorld().Load("GamePlay");
        // Moved off its normal value before the first frame, so that the 1 checked below must come
        // from start-up and cannot be a default left alone.
        game.World.Time.TimeScale = 0.5f;

        game.Frames(1);

        Assert.Equal(Days, ActivityManager.Instance.Activity.Select(a => a.Name));
        Assert.Equal([true, false, false, false, false, false, false, false, false], ActivityManager.Instance.Activity.Select(a => a.ActiveSelf));
        Assert.Same(game.Get<Activity>("Activities/WakeUp"), ActivityManager.Instance.CurrentACtivity);
        Assert.Equal("7:00 AM", game.Get<TextLabel>("HUD/Clock/Time").text);
        Assert.Equal("$0", game.Get<TextLabel>("HUD/Cash/Amount").text);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(60, game.World.Time.TargetFrameRate);
        Assert.False(GameManager.Instance.PlayerisDriving);
        Assert.True(game.Find("HUD/Controls/Stick").ActiveSelf);
        Assert.False(game.Find("HUD/Driving").ActiveSelf);
        var log = game.Log.Messages();
        Assert.True(log.IndexOf("WakeUp Activity Start") < log.IndexOf("Level 0"), string.Join("\n", log));
        Assert.DoesNotContain(game.Log.Since(0), e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(3, "Breakfast", "7:40 AM", 3)]
    [InlineData(-2, "WakeUp", "7:00 AM", 0)]   // a broken save plays the first activity
    public void The_saved_activity_starts_and_a_negative_index_plays_the_first(int saved, string expected, string time, int savedAfter)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", saved);
        game.Load("GamePlay").Frames(1);

        Assert.Equal([expected], ActivityManager.Instance.Activity.Where(a => a.ActiveSelf).Select(a => a.Name));
        Assert.Equal(time, game.Get<TextLabel>("HUD/Clock/Time").text);
        Assert.Equal(savedAfter, game.Prefs.GetInt("Activity"));
        // The message is expected only when the index had to be corrected: 3 stays 3 and logs
        // nothing, while -2 is reported and stored again as 0.
        Assert.Equal(saved != savedAfter, game.Log.Contains($"Saved activity {saved} is not among the 9 activities; playing activity 0"));
        Assert.False(game.Find("HUD/DayEndPanel").ActiveSelf);
    }

    [Fact]
    public void Start_up_without_managers_or_player_names_each_missing_piece_once_and_goes_on()
    {
        using var game = new GameWorld();
        // The world is built by hand with a UIManager that has one walking control, and a
        // GameManager. No other manager, car or player exists, so each lookup for one has to fail
        // without stopping the start.
        var hud = game.World.CreateObject("HUD");
        var controls = game.World.CreateObject("Walk", hud.Transform);
        var ui = hud.AddComponent<UIManager>();
        ui.PlayerControls = [controls];
        ui.CarControls = [];
        var manager = game.World.CreateObject("Managers").AddComponent<GameManager>();

        // Three frames rather than one, so that a message repeated every frame would push the
        // count past nine.
        game.Frames(3);

        var errors = game.Log.Since(0).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(9, errors.Count);
        Assert.Contains(errors, e => e.Contains("no CameraManager"));
        Assert.Contains(errors, e => e.Contains("no WardrobeManager"));
        Assert.Contains(errors, e => e.Contains("no DialogueManager"));
        Assert.Contains(errors, e => e.Contains("no TapManager"));
        Assert.Contains(errors, e => e.Contains("no TimelineManager"));
        Assert.Contains(errors, e => e.Contains("has no Car"));
        Assert.Contains(errors, e => e.Contains("no SaveManager"));
        Assert.Contains(errors, e => e.Contains("no ActivityManager"));
        Assert.Contains(errors, e => e.Contains("has no Player"));
        // The walking state is still set up: its control is shown and the game does not count as
        // driving.
        Assert.True(controls.ActiveSelf);
        Assert.False(manager.PlayerisDriving);
    }

    [Fact]
    public void A_HUD_without_its_clock_label_logs_Null_and_the_activity_still_starts()
    {
        using var game = new GameWorld().Load("GamePlay");
        // Cleared after the load but before the first frame, so the starting activity already
        // meets a missing label when it sets the clock.
        game.Get<UIManager>("Managers").TimerTxt = null!;

        game.Frames(1);

        Assert.Contains(game.Log.Since(0), e => e is { Level: LogLevel.Warning, Message: "Null" });
        Assert.True(game.Log.Contains("WakeUp Activity Start"));
        Assert.Same(game.Get<Activity>("Activities/WakeUp"), ActivityManager.Instance.CurrentACtivity);
    }

    // Every switch the drive table turns, in one comparable record.
    private sealed record DriveSwitches(
        bool Driving, bool CarControl, bool Kinematic, bool Collider, bool PlayerControl, bool Motor,
        bool Orbit, bool WallProtector, bool CarCamera, bool CarGuard, bool WalkingControls, bool CarControls);

    /// <summary>
    /// Reads the live components instead of trusting PlayerisDriving alone, which could change
    /// while a switch stays behind. Records compare by value, so one Assert.Equal covers all twelve
    /// flags. The camera parts sit together on OrbitRig, where the orbit camera pair and the car
    /// camera pair take turns.
    /// </summary>
    private static DriveSwitches Switches(GameWorld game)
    {
        var gm = GameManager.Instance;
        var player = gm.Player.SceneObject;
        return new DriveSwitches(
            gm.PlayerisDriving, gm.Car.CanControl,
            player.GetComponent<RigidBody>()!.IsKinematic, player.GetComponent<CapsuleCollider>()!.Enabled,
            player.GetComponent<PlayerInput>()!.CanControl, player.GetComponent<PlayerMovement>()!.Enabled,
            game.Get<OrbitCamera>("OrbitRig").Enabled, game.Get<CameraWallProtector>("OrbitRig").Enabled,
            game.Get<CarCamera>("OrbitRig").Enabled, game.Get<CarWallClipGuard>("OrbitRig").Enabled,
            game.Find("HUD/Controls/Stick").ActiveSelf, game.Find("HUD/Driving").ActiveSelf);
    }

    [Fact]
    public void Driving_and_walking_again_puts_every_switch_back()
    {
        using var game = new GameWorld().Load("GamePlay");
        game.Frames(1);
        var gm = GameManager.Instance;
        var walking = new DriveSwitches(false, false, false, true, true, true, true, true, false, false, true, false);
        Assert.Equal(walking, Switches(game));

        gm.Drive(true);
        // Driving reverses each of the twelve walking flags. The player's body turns kinematic and
        // loses its collider and controls, while the car, its camera pair and its HUD controls
        // take over.
        Assert.Equal(new DriveSwitches(true, true, true, false, false, false, false, false, true, true, false, true), Switches(game));
        game.Frames(2);

        gm.Drive(false);
        Assert.Equal(walking, Switches(game));
        // The pivot has to be back at its walking offset as soon as Drive(false) returns, whatever
        // the two driving frames did to it.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), game.Find("OrbitRig/Pivot").Transform.LocalPosition);

        // A second walk changes nothing, whichever of the two operations makes it.
        gm.Drive(false);
        gm.PlayerInit();
        Assert.Equal(walking, Switches(game));
        game.Frames(2);
        Assert.DoesNotContain(game.Log.Since(0), e => e.Level == LogLevel.Error);
    }

    // A close-up while she drives (a dialogue, the shop) takes the car's controls and its Get out
    // button off the screen as it does the walking ones, and gives them back when it ends.
    [Fact]
    public void A_focus_while_driving_hides_the_car_controls_until_it_ends()
    {
        using var game = new GameWorld();
        // Activity 4 is DriveToSchool, the level that holds the Get out button checked below.
        game.Prefs.SetInt("Activity", 4);
        game.Load("GamePlay");
        game.Frames(2);
        GameManager.Instance.Drive(true);
        game.Frames(2);
        var controls = game.Get<UIGroup>("HUD/Driving");
        var getOut = game.Get<UIGroup>("Activities/DriveToSchool/CarButtons/GetOut");
        (float, bool, bool, float) Shown() => (controls.alpha, controls.blocksInput, controls.interactable, getOut.alpha);
        Assert.Equal((1f, true, true, 1f), Shown());

        // The hiding is read from each group's alpha and input flags, so the test looks at those
        // rather than at ActiveSelf. Ending the focus has to restore the same four values.
        CameraManager.Instance.FocusThis(true, GameManager.Instance.Car.Transform);
        game.Frames(1);
        Assert.Equal((0f, false, false, 0f), Shown());

        CameraManager.Instance.FocusThis(false, null);
        game.Frames(1);
        Assert.Equal((1f, true, true, 1f), Shown());
    }

    [Fact]
    public void Driving_without_car_controls_only_hides_the_walking_controls()
    {
        using var game = new GameWorld().Load("GamePlay");
        game.Frames(1);
        // With an empty list there is nothing to switch on, so HUD/Driving stays inactive, but the
        // walking controls still have to go.
        UIManager.Instance.CarControls = [];

        UIManager.Instance.Drive(true);

        Assert.False(game.Find("HUD/Controls/Run").ActiveSelf);
        Assert.False(game.Find("HUD/Driving").ActiveSelf);
    }

    [Fact]
    public void Time_scale_0_holds_the_activity_until_time_runs_again_and_a_reload_resets_it()
    {
        using var game = new GameWorld().Load("GamePlay");
        game.Frames(1);
        GameManager.Instance.SetTimeScale(0f);

        // The alarm rings for 2 s of scaled time before Mom's dialogue opens.
        game.Seconds(5f);
        // At scale 0 the five seconds add nothing to the alarm's 2 s wait; with time running, the
        // dialogue would be open by now.
        Assert.False(Schoolday.Game.Interaction.DialogueManager.Instance.isDialoging);

        GameManager.Instance.SetTimeScale(1f);
        game.Seconds(2.1f);
        Assert.True(Schoolday.Game.Interaction.DialogueManager.Instance.isDialoging);

        GameManager.Instance.SetTimeScale(0f);
        // Loaded while time is stopped. The scale survives in the world, so the new level has to
        // set it back to 1 or it would stand still from its first frame.
        game.Load("GamePlay").Frames(1);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Sent_to_the_background_offline_the_game_quits(bool reachable, bool quits)
    {
        using var game = new GameWorld().Load("GamePlay");
        // The override replaces the real network check, so the result does not depend on the
        // connection of the machine running the test.
        game.World.Application.ReachabilityOverride = reachable;
        game.Frames(1);

        // The game leaves and comes back at once. Offline, the quit request must still stand after
        // the return; online, neither step may raise one.
        game.World.SendApplicationPause(true);
        game.World.SendApplicationPause(false);

        Assert.Equal(quits, game.World.Application.QuitRequested);
    }
}
