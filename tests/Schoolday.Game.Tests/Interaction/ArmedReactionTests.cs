/*
 * Plays the GamePlay level up to its first dialogue and checks that the bathroom door gets its
 * conditional events only when that dialogue ends, and that the door then sets off a sound.
 */
using Schoolday.Engine.Audio;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class ArmedReactionTests
{
    [Fact]
    public void Moms_last_line_arms_the_bathroom_doors_latch_which_clicks_when_the_door_is_opened()
    {
        using var game = new GameWorld().Load("GamePlay");
        var door = game.Get<ButtonEventsAssign>("Activities/WakeUp/BathroomDoor");
        game.Until(() => DialogueManager.Instance.isDialoging, timeout: 6);
        Assert.Null(door.ConditionalEvents);

        DialogueManager.Instance.SkipDialogue();
        Assert.Same(game.Get<ConditionalTriggerEvents>("Activities/WakeUp/BathroomDoor/Latch"), door.ConditionalEvents);

        var audio = game.Get<AudioSource>("Audio");
        game.Frames(2);
        Assert.False(audio.IsPlaying);
        // The click lands on the HUD's Action button, not on the door, so AssignEvents comes
        // first.
        door.AssignEvents();
        game.Click("HUD/TaskBar/Action");
        Assert.True(audio.IsPlaying);
    }
}
