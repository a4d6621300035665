/*
 * Opens the Breakfast and Birthday levels by their saved activity number, looks through the
 * opening hook for a completion call, then runs twenty seconds without input to see that neither
 * the log nor the panel reports completion.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Game.Tests.Game;

public sealed class OpeningHookTests
{
    // Levels that play through their own wiring: opened and left alone, they never finish.
    [Theory]
    [InlineData(3, "Breakfast")]
    [InlineData(7, "Birthday")]
    public void A_level_left_alone_after_its_opening_hook_never_completes(int saved, string name)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", saved);
        game.Load("GamePlay").Frames(1);
        var activity = game.Get<Activity>("Activities/" + name);

        Assert.DoesNotContain(activity.OnInit.Entries, e => e.Member == nameof(Activity.ActivityComplete));
        game.Seconds(20f);
        Assert.False(game.Log.Contains(name + " Activity Completed"));
        Assert.False(game.Find("HUD/CompletePanel").ActiveSelf);
    }
}
