/*
 * Plays the last level from a save that already stands on it, presses on to the day's end, and
 * checks the closing card and then the level selection. GameDump.Play returns the dumps sorted by
 * file name, so the script must name them in the order it takes them: the card first, the level
 * selection second.
 */
namespace Schoolday.Tests;

public sealed class EndOfDayPlaythroughTests
{
    [Fact]
    public void After_bedtime_next_shows_the_day_end_card_and_the_level_selection_has_all_nine_levels_open()
    {
        using var run = new RunFixture();
        var saved = new Dictionary<string, int> { ["Activity"] = 8, ["UnlockedLevels"] = 8, ["Cash"] = 800, ["StarsEarned"] = 3 };

        var (m, log) = GameDump.Play(run, "end-of-day.yaml", saved);

        var card = m[0];
        Assert.False(card.Shown("HUD/CompletePanel"));
        Assert.False(card.Shown("Activities/Bedtime"));                                    // no replay of the last level
        // The saved 800 plus 100 for this level.
        Assert.Equal("$900", card.Text("HUD/DayEndPanel/Card/Cash/Amount"));
        Assert.Equal("x " + card.Pref("StarsEarned"), card.Text("HUD/DayEndPanel/Card/Stars/Count"));
        // The level may add one star to the saved 3 or none, so the line above compares the card
        // with the saved count and not with a fixed number.
        Assert.InRange(card.Pref("StarsEarned")!.Value, 3, 4);
        // Levels count from 0, so 8 is the ninth and last, and neither value moves on.
        Assert.Equal((8, 8), (card.Pref("Activity"), card.Pref("UnlockedLevels")));
        Assert.Single(log, l => l == "Bedtime Activity Start");
        Assert.Contains("Day Completed", log);

        var levels = m[1];
        Assert.Equal("LevelSelection", levels.Scene);
        Assert.Contains("Unlocked Level : 8", log);
        foreach (var level in new[] { "Morning/WakeUp", "Morning/BrushTeeth", "Morning/GetDressed", "Morning/Breakfast", "Morning/DriveToSchool",
                     "School/Class", "School/SneakPastTeacher", "School/Birthday", "School/Bedtime" })
            Assert.True(levels.Field("LevelSelection/Canvas/LevelPanel/Pages/" + level, "Button", "interactable").GetBoolean(), level);
    }
}
