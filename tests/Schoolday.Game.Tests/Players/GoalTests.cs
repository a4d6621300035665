using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Players;

namespace Schoolday.Game.Tests.Players;

public sealed class GoalTests
{
    // Mom's last line opens the bathroom door: when her talk ends the camera turns to it, and the
    // badge at the screen's edge points to it whenever it is out of view.
    [Fact]
    public void After_moms_talk_the_camera_turns_to_the_bathroom_door_and_the_badge_points_to_it_when_it_is_out_of_view()
    {
        using var game = new GameWorld();
        game.Load("GamePlay");
        game.Until(() => game.Find("HUD/DialogueBox/Next").ActiveInHierarchy && game.Get<UIGroup>("HUD/DialogueBox").alpha > 0.9f);
        for (int i = 0; i < 3; i++)
        {
            game.Seconds(1.5);
            game.Click("HUD/DialogueBox/Next");
        }
        game.Seconds(1.5);

        var camera = CameraManager.Instance.GamePlayCamera.Transform;
        var framing = CameraManager.Instance.MainCamera.GetComponent<CameraFraming>()!;
        var marker = game.Get<GoalMarker>("HUD/GoalMarker");
        Vector3 door = game.Find("Activities/WakeUp/BathroomDoor").Transform.Position;
        Assert.Equal(door, framing.Goal);
        Vector3 toDoor = door - GameManager.Instance.Player.Transform.Position;
        float off = MathF.Abs(GameMath.SignedAngle(camera.Forward with { Y = 0f }, toDoor with { Y = 0f }, Vector3.UnitY));
        Assert.True(off < 20f, $"the camera looks {off:0} degrees away from the bathroom door");
        Assert.False(marker.Showing);

        // Turned round, the door is behind the camera: the badge sits at the bottom edge.
        CameraManager.Instance.MainCamera.SteerHeading(CameraManager.Instance.MainCamera.LookAngle + 180f);
        game.Seconds(1);
        Assert.True(marker.Showing);
        Assert.Equal("v", game.Get<TextLabel>("HUD/GoalMarker/Badge/Arrow").text);
        Assert.InRange(marker.ScreenPosition.Y, 600f, 720f);
    }
}
