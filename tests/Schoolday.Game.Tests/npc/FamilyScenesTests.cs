/*
 * Plays the breakfast scene and checks each family member's animation and hand targets before and
 * after the player eats. The first checks come a second after loading; one click on the action
 * button then sets off the changes, and the completion panel must follow later.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Packages.IK;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Npcs;

public sealed class FamilyScenesTests
{
    /// <summary>
    /// Reads the two animator parameters as a pair, because ActionType alone would not show whether
    /// the Action flag is on.
    /// </summary>
    private static (bool, Actions) Playing(GameWorld game, string path)
    {
        var a = game.Get<Animator>(path);
        return (a.GetBool("Action"), (Actions)a.GetInteger("ActionType"));
    }

    [Fact]
    public void At_breakfast_the_family_holds_their_poses_and_eating_is_their_cue_to_move_on()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 3);
        game.Load("GamePlay").Seconds(1f);

        Assert.Equal((true, Actions.Sitting), Playing(game, "Activities/Breakfast/Dad"));
        Assert.Equal((true, Actions.HoldingOneHand), Playing(game, "Activities/Breakfast/Mom"));
        Assert.Equal((true, Actions.BabySitLaugh), Playing(game, "Activities/Breakfast/Baby"));
        var dadHands = game.Get<FullBodyBipedIK>("Activities/Breakfast/Dad");
        Assert.Equal((1f, 1f), (dadHands.LeftHand.PositionWeight, dadHands.RightHand.PositionWeight));
        // The same transform, not just an equal position, so the hand is tied to the grip on the
        // book.
        Assert.Same(game.Find("Activities/Breakfast/Book/RightGrip").Transform, dadHands.RightHand.Target);
        var momHand = game.Get<FullBodyBipedIK>("Activities/Breakfast/Mom").RightHand;
        Assert.Equal(1f, momHand.PositionWeight);

        game.Click("HUD/TaskBar/Action");
        game.Seconds(1.5f);
        Assert.Equal(0f, momHand.PositionWeight);                        // the cup stays behind
        Assert.Equal((true, Actions.TalkStanding), Playing(game, "Activities/Breakfast/Mom"));
        // Within a centimetre of the marker 1.5 s after the click.
        Assert.True(Vector3.Distance(game.Find("Activities/Breakfast/Mom").Transform.Position, game.Find("Activities/Breakfast/MomAtTable").Transform.Position) < 0.01f);
        Assert.Equal((true, Actions.BabyClap), Playing(game, "Activities/Breakfast/Baby"));
        Assert.Equal((true, Actions.KidsMilk), Playing(game, "Player"));
        // Together with the check after three more seconds, this bounds the panel's arrival: not
        // yet at 1.5 s, up by 4.5 s.
        Assert.True(game.Find("HUD/CompletePanel").ActiveSelf is false);
        game.Seconds(3f);
        Assert.True(game.Find("HUD/CompletePanel").ActiveSelf);
        Assert.DoesNotContain(game.Log.Since(0), e => e.Level == LogLevel.Error);
    }
}
