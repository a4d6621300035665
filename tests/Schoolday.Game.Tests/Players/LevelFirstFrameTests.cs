using System.Numerics;
using Schoolday.Engine.Physics;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;
using Schoolday.Game.Players;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Players;

public sealed class LevelFirstFrameTests
{
    // The level opens in its second frame (the activity's hook runs from a routine); from then on
    // the camera films the player: the rig stands at the player, nothing
    // solid stands between the pivot and the camera, and the camera looks at the player.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_first_frame_of_a_level_films_the_player_from_inside_the_room(int level)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt("Activity", level);
        game.Load("GamePlay");
        var box = game.Get<UIGroup>("HUD/DialogueBox");
        for (int frame = 0; frame < 2; frame++)
        {
            Assert.Equal(0f, box.alpha);
            game.Frames(1);
        }
        Assert.False(DialogueManager.Instance.isDialoging);
        Assert.Equal(0f, box.alpha);

        var rig = CameraManager.Instance.MainCamera;
        var player = GameManager.Instance.Player.Transform;
        var camera = CameraManager.Instance.GamePlayCamera.Transform;
        Vector3 pivot = rig.Pivot.Position;
        Assert.True(Vector3.Distance(rig.Transform.Position, player.Position) < 0.3f,
            $"the rig is at {rig.Transform.Position}, the player at {player.Position}");

        Vector3 arm = camera.Position - pivot;
        foreach (var hit in game.World.GetSystem<PhysicsSystem>().RaycastAll(pivot, Vector3.Normalize(arm), arm.Length() - 0.02f))
        {
            Assert.True(hit.Collider.IsTrigger || hit.Collider.AttachedRigidBody is not null,
                $"'{hit.Collider.SceneObject.Path}' stands between the pivot {pivot} and the camera {camera.Position}");
        }
        Vector3 chest = player.Position + new Vector3(0f, 1.1f, 0f);
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(chest - camera.Position)) > MathF.Cos(25f * MathF.PI / 180f),
            $"the camera at {camera.Position} looks along {camera.Forward}, away from the player at {player.Position}");
    }
}
