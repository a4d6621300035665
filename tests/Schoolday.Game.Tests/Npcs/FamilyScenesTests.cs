/*
 * Loads the breakfast activity and checks the family twice: as they hold their opening poses, and
 * after the player has come to the table and pressed the action button. Poses are read from the
 * animator's parameters, and hands from the IK weights and targets, so no rendered image is
 * needed.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Npcs;

public sealed class FamilyScenesTests
{
    private static (bool, Actions) Playing(GameWorld game, string path)
    {
        var a = game.Get<Animator>(path);
        // The flag and the pose are returned together because a pose number alone does not tell
        // whether the action is playing.
        return (a.GetBool("Action"), (Actions)a.GetInteger("ActionType"));
    }

    [Fact]
    public void At_breakfast_the_family_holds_their_poses_and_coming_to_the_table_brings_Mom_over_to_talk()
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", 3);
        game.Load("GamePlay").Seconds(1f);

        Assert.Equal((true, Actions.Sitting), Playing(game, "Activities/Breakfast/Level/Dad"));
        Assert.Equal((true, Actions.HoldingOneHand), Playing(game, "Activities/Breakfast/Level/Mom"));
        Assert.Equal((true, Actions.BabySitLaugh), Playing(game, "Activities/Breakfast/Level/Baby"));
        var dadHands = game.Get<FullBodyBipedIK>("Activities/Breakfast/Level/Dad");
        Assert.Equal((1f, 1f), (dadHands.LeftHand.PositionWeight, dadHands.RightHand.PositionWeight));
        // Compares the transforms by identity: each of Dad's hands must follow its own grip, the
        // right one on the reading place and the left one on the book.
        Assert.Same(game.Find("Activities/Breakfast/Level/ReadingPlace/RightGrip").Transform, dadHands.RightHand.Target);
        Assert.Same(game.Find("Activities/Breakfast/Level/Book/LeftGrip").Transform, dadHands.LeftHand.Target);
        var momHand = game.Get<FullBodyBipedIK>("Activities/Breakfast/Level/Mom").RightHand;
        Assert.Equal(1f, momHand.PositionWeight);

        // Up to the table: the hand button brings Mom over from the counter to talk.
        game.Find("Player").Transform.Position = game.Find("Activities/Breakfast/Level/TableSide").Transform.Position with { Y = 0f };
        // Gives the game time to notice the player at the table before the button is pressed.
        game.Seconds(0.3f);
        game.Click("HUD/TaskBar/Action");
        game.Seconds(1.5f);
        Assert.Equal(0f, momHand.PositionWeight);                        // the cup is put away
        Assert.Equal((true, Actions.TalkStanding), Playing(game, "Activities/Breakfast/Level/Mom"));
        Assert.True(Vector3.Distance(game.Find("Activities/Breakfast/Level/Mom").Transform.Position, game.Find("Activities/Breakfast/Level/MomAtTable").Transform.Position) < 0.01f);
        Assert.Equal((true, Actions.BabySitLaugh), Playing(game, "Activities/Breakfast/Level/Baby"));
        // Starting the talk must not already complete the activity.
        Assert.False(game.Find("HUD/CompletePanel").ActiveSelf);
        // Reads the log from its beginning, so errors from loading the scene fail the test too.
        Assert.DoesNotContain(game.Log.Since(0), e => e.Level == LogLevel.Error);
    }
}
