/*
 * Plays the bedtime activity in the whole game, from starting the tuck-in through the taps and the
 * goodnight dialogue to the sleep cutscene. Each stage is reached only by finishing the one
 * before, so the steps cannot be reordered.
 */
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class TuckInTests
{
    [Fact]
    public void At_bedtime_six_taps_fill_the_blanket_bar_then_mom_says_goodnight_and_the_player_falls_asleep()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 8);
        game.Load("GamePlay").Frames(2);
        var tuckIn = game.Get<TapButtonEvent>("Activities/Bedtime/Level/TuckIn");
        tuckIn.AssignEvents();
        var bar = game.Get<Slider>("HUD/TaskBar/Progress");
        Assert.Equal(0f, bar.value);

        int taps = 0;
        // Stops when the tap button hides itself; the cap of 20 keeps the loop finite if it never
        // does, and the count then fails the check for six.
        while (game.Find("HUD/TaskBar/Tap").ActiveSelf && taps < 20)
        {
            game.Click("HUD/TaskBar/Tap");
            taps++;
        }

        Assert.Equal(6, taps);                                                            // six even taps, as the goal says
        Assert.Equal("6 / 6", game.Get<TextLabel>("HUD/TaskBar/Progress/Goal").text);
        Assert.False(game.Find("HUD/TaskBar/Progress").ActiveSelf);
        // Mom says goodnight; her last line puts the player to sleep.
        game.Seconds(1f);
        Assert.Equal("Mom", game.Get<TextLabel>("HUD/DialogueBox/NameTag/Name").text);
        for (int line = 0; line < 3; line++)
        {
            // Checked before each of the three presses, so neither the first nor the second may
            // start the cutscene; only the third can.
            Assert.False(game.Find("Activities/Bedtime/Level/SleepCutscene").ActiveSelf);
            game.Seconds(1.5f);
            game.Click("HUD/DialogueBox/Next");
        }
        game.Until(() => game.Find("Activities/Bedtime/Level/SleepCutscene").ActiveSelf, timeout: 2);
    }
}
