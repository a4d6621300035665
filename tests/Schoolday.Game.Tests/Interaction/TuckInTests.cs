using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class TuckInTests
{
    [Fact]
    public void At_bedtime_taps_fill_the_blanket_bar_and_a_full_bar_puts_the_player_to_sleep()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 8);
        game.Load("GamePlay").Frames(2);
        var tuckIn = game.Get<TapButtonEvent>("Activities/Bedtime/Level/TuckIn");
        tuckIn.AssignEvents();
        var bar = game.Get<Slider>("HUD/TaskBar/Progress");
        Assert.Equal(0f, bar.value);

        int taps = 0;
        while (game.Find("HUD/TaskBar/Tap").ActiveSelf && taps < 20)
        {
            float before = bar.value;
            game.Click("HUD/TaskBar/Tap");
            taps++;
            Assert.True(bar.value - before <= 0.6f + 1e-5f || !game.Find("HUD/TaskBar/Tap").ActiveSelf, "one tap fills at most 0.6");
        }

        Assert.InRange(taps, 2, 19);
        Assert.False(game.Find("HUD/TaskBar/Progress").ActiveSelf);
        game.Until(() => game.Find("Activities/Bedtime/Level/SleepCutscene").ActiveSelf, timeout: 2);
    }
}
