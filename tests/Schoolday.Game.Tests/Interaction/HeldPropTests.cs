/*
 * Checks that props people hold are drawn only at the right moments and sit in the right hand. The
 * first test runs HeldProp alone in a bare world; the others load the GamePlay level at a chosen
 * activity and trigger a step directly instead of playing up to it. Drawn and AssertInHand do the
 * checking, and need frames to have run after a change before they look.
 */
using System.Numerics;
using Schoolday.Engine;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class HeldPropTests
{
    [Fact]
    public void A_prop_is_drawn_only_while_the_object_it_is_held_while_is_active_also_after_it_was_put_away()
    {
        using var world = new World(new WorldOptions { Schedule = EngineSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
        var action = world.CreateObject("Holding");
        var prop = world.CreateObject("Cup");
        var shape = world.CreateObject("Shape");
        // The renderer sits on a child, so the test also shows that hiding reaches below the prop
        // itself.
        shape.Transform.SetParent(prop.Transform);
        var renderer = shape.AddComponent<MeshRenderer>();
        prop.AddComponent<HeldProp>().HeldWhile = action;
        world.RunFrame(1f / 60f);
        Assert.True(renderer.Enabled);

        // Only the other object is switched off. The prop stays active and just its renderer goes
        // out.
        action.SetActive(false);
        world.RunFrame(1f / 60f);
        Assert.False(renderer.Enabled);

        // Put away while hidden and taken out again once the action is back: drawn again.
        prop.SetActive(false);
        action.SetActive(true);
        prop.SetActive(true);
        world.RunFrame(1f / 60f);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void Moms_morning_coffee_shows_in_her_right_hand_only_once_she_drinks_it_by_the_door()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 0);
        game.Load("GamePlay").Frames(2);
        const string cup = "Activities/WakeUp/MomByDoor/CoffeeCup";
        Assert.False(Drawn(game, cup), "no cup hangs in the doorway before Mom gets there");

        // Switches the coffee step on directly, then gives Mom three seconds to get to the door.
        game.Find("Activities/WakeUp/MomCoffee").SetActive(true);
        game.Seconds(3);

        Assert.True(Drawn(game, cup));
        AssertInHand(game, cup, "Activities/WakeUp/Mom", HumanBone.RightHand);
        // A dot product of 0.95 allows a tilt of about 18 degrees.
        Assert.True(Vector3.Dot(game.Find(cup).Transform.Up, Vector3.UnitY) > 0.95f, "the cup is held upright");
    }

    [Fact]
    public void At_breakfast_dad_reads_with_his_book_in_hand_and_moms_cup_goes_when_she_comes_to_the_table()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 3);
        game.Load("GamePlay").Frames(2);
        game.Seconds(1);
        const string level = "Activities/Breakfast/Level/";
        // Measures the grip point and not the book as a whole, which allows a limit of 5 cm.
        AssertInHand(game, level + "Book/RightGrip", level + "Dad", HumanBone.RightHand, within: 0.05f);
        Assert.True(Drawn(game, level + "MomWithCoffee/Cup"));
        AssertInHand(game, level + "MomWithCoffee/Cup", level + "Mom", HumanBone.RightHand);

        // Runs the table's events without walking there. The cup must go while the book stays, so
        // the change is not a general hiding of props.
        game.Get<ButtonEventsAssign>(level + "TableSide").OnButtonClick.Invoke();
        game.Frames(2);

        Assert.False(Drawn(game, level + "MomWithCoffee/Cup"));
        Assert.True(Drawn(game, level + "Book/Cover"));
    }

    [Fact]
    public void The_school_bag_is_in_the_players_left_hand_on_foot_and_rides_in_the_car_while_she_drives()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 4);
        game.Load("GamePlay").Frames(2);
        game.Seconds(0.5);
        const string bag = "Activities/DriveToSchool/SchoolBag";
        Assert.True(Drawn(game, bag + "/Body"));
        AssertInHand(game, bag, "Player", HumanBone.LeftHand, within: 0.3f);

        game.Get<Button>("Activities/DriveToSchool/CarButtons/GetIn").onClick.Invoke();
        game.Frames(2);
        Assert.False(Drawn(game, bag + "/Body"));

        game.Get<Button>("Activities/DriveToSchool/CarButtons/GetOut").onClick.Invoke();
        game.Frames(2);
        Assert.True(Drawn(game, bag + "/Body"));
        AssertInHand(game, bag, "Player", HumanBone.LeftHand, within: 0.3f);
    }

    // Drawn: the object is in the scene and every renderer on it or under it is on.
    private static bool Drawn(GameWorld game, string path)
    {
        var renderers = new List<MeshRenderer>();
        var found = game.Find(path);
        // Inactive children count too. The Count check below is needed because TrueForAll is true
        // for an empty list, so a path without renderers would otherwise pass as drawn.
        found.GetComponentsInChildren(renderers, includeInactive: true);
        return found.ActiveInHierarchy && renderers.Count > 0 && renderers.TrueForAll(r => r.Enabled);
    }

    /// <summary>
    /// Measures in metres from the prop's own position to the hand bone, so a prop whose position
    /// lies away from its handle needs a wider limit than the default 15 cm. The holder must have a
    /// rig with that bone.
    /// </summary>
    private static void AssertInHand(GameWorld game, string prop, string holder, HumanBone hand, float within = 0.15f)
    {
        var bone = game.Get<Animator>(holder).Rig![hand]!;
        float distance = Vector3.Distance(game.Find(prop).Transform.Position, bone.Position);
        Assert.True(distance < within, $"{prop} is {distance:0.00} m from {holder}'s {hand}");
    }
}
