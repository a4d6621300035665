/*
 * Makes sure that no level finishes without the player, and that each level's lighting suits its
 * clock. Most tests read the opening hooks as data without invoking them: Completions searches a
 * hook for ActivityComplete and follows delayed triggers into their own hooks. One test plants a
 * delayed completion to show that the search can find it, and another leaves two levels running
 * untouched.
 */
using Schoolday.Engine.Core;
using Schoolday.Game.Interaction;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

/// <summary>How the shipped day opens its levels: played, not waited out, and lit for the hour on the clock.</summary>
public sealed class OpeningHookTests
{
    [Theory]
    [InlineData("WakeUp")]
    [InlineData("BrushTeeth")]
    [InlineData("GetDressed")]
    [InlineData("Breakfast")]
    [InlineData("DriveToSchool")]
    [InlineData("Class")]
    [InlineData("SneakPastTeacher")]
    [InlineData("Birthday")]
    [InlineData("Bedtime")]
    public void The_opening_hook_does_not_complete_the_activity(string activity)
    {
        using var game = new GameWorld().Load("GamePlay");
        var opening = game.Get<Activity>("Activities/" + activity).OnInit;

        Assert.Empty(Completions(game, opening, depth: 0));
    }

    // Nor anything the hook starts: opened and left alone, a level never finishes.
    [Theory]
    [InlineData(3, "Breakfast")]
    [InlineData(7, "Birthday")]
    public void A_level_left_alone_after_its_opening_hook_never_completes(int saved, string name)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", saved);
        game.Load("GamePlay").Frames(1);

        // Playing the level also covers completions that the search of the hooks does not follow,
        // such as one started by a component other than a delay.
        game.Seconds(20f);

        Assert.False(game.Log.Contains(name + " Activity Completed"));
        Assert.False(game.Find("HUD/CompletePanel").ActiveSelf);
    }

    [Fact]
    public void A_completion_behind_a_delay_in_the_opening_hook_is_found()
    {
        using var game = new GameWorld().Load("GamePlay");
        var delay = game.Find("Activities/WakeUp").AddComponent<DelayTriggerEvent>();
        // The actions are empty because the search looks only at an entry's component, member and
        // target path.
        delay.Events.AddEntry(new HookEntry("Activities/WakeUp", nameof(Activity), nameof(Activity.ActivityComplete), null, _ => { }));
        var opening = new EventHook();
        opening.AddEntry(new HookEntry("Activities/WakeUp", nameof(DelayTriggerEvent), nameof(DelayTriggerEvent.TriggerEvent), 3f, _ => { }));

        Assert.Equal(["Activities/WakeUp.Activity.ActivityComplete()"], Completions(game, opening, depth: 0));
    }

    [Fact]
    public void Every_level_lights_the_day_for_the_hour_on_its_clock()
    {
        using var game = new GameWorld().Load("GamePlay");

        var activities = game.Find("Activities").Transform;
        for (int i = 0; i < activities.ChildCount; i++)
        {
            var level = activities.GetChild(i).SceneObject.GetComponent<Activity>()!;
            // Single makes exactly one SetTime entry a rule for each level; none or two fail the
            // test.
            var light = level.OnInit.Entries.Single(e => e.Member == nameof(TimeManager.SetTime));
            var clock = DateTime.ParseExact(level.Time, "h:mm tt", System.Globalization.CultureInfo.InvariantCulture);
            // The arms are tried in order on the 24-hour clock: 7:40 AM is hour 7 and gives
            // Morning, hour 11 is already Noon, 16 Evening and 20 Night.
            string expected = clock.Hour switch { < 11 => "Morning", < 16 => "Noon", < 20 => "Evening", _ => "Night" };
            Assert.True($"timeofday/{expected}.yaml" == light.Argument?.ToString(), $"{level.Name} at {level.Time} sets {light.Argument}");
        }
    }

    // Entries that complete an activity, directly or through the delays the hook starts.
    private static List<string> Completions(GameWorld game, EventHook hook, int depth)
    {
        var found = new List<string>();
        foreach (var entry in hook.Entries)
        {
            if (entry is { Component: nameof(Activity), Member: nameof(Activity.ActivityComplete) }) found.Add(entry.ToString());
            // The depth limit ends the search when delays trigger each other in a circle. Hooks at
            // depths 0 to 4 are read, so a completion behind up to four delays in a row is found.
            if (entry is { Component: nameof(DelayTriggerEvent), Member: nameof(DelayTriggerEvent.TriggerEvent) } && depth < 4)
                found.AddRange(Completions(game, game.Get<DelayTriggerEvent>(entry.TargetPath).Events, depth + 1));
        }
        return found;
    }
}
