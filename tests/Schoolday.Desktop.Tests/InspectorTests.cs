using System.Numerics;
using Schoolday.Desktop.Inspector;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;
using Schoolday.Game.Players;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Desktop.Tests;

/// <summary>The developer's inspector over the running game, driven the way a developer's mouse and keys drive it.</summary>
[Collection(WindowCollection.Name)]
public sealed class InspectorTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_click_in_the_view_selects_the_player_and_dragging_her_speed_in_the_panel_makes_her_walk_faster_and_can_be_saved()
    {
        Schoolday.Game.SceneTypes.Register();
        // A copy of the content, since saving writes into the scene file.
        string content = RepositoryContent.CopyTo(Path.Combine(fixture.Folder, "content"));
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false }, ContentRoot = content });
        fixture.Window.Attach(world);
        world.Settings = DeploymentSettings.Load(Path.Combine(WindowFixture.ContentRoot, DeploymentSettings.FileName), [new(InspectorPanel.Setting, "true")]);
        var input = new ScriptedInput(world.InputSource);
        world.InputSource = input;
        world.Prefs.SetInt(SaveManager.ActivityKey, 4);
        world.GetSystem<SceneManager>().LoadNow("GamePlay");
        var inspector = fixture.Window.Inspector;
        void Frames(int count)
        {
            for (int i = 0; i < count; i++) world.RunFrame(fixture.Window.NextFrame());
        }
        Frames(90);

        input.PressKey(InspectorPanel.ToggleKey);
        Frames(3);
        Assert.True(inspector.Shown, "F1 opens the inspector");

        var player = world.FindByPath("Player")!;
        var camera = world.GetSystem<RenderSystem>().ActiveCamera!;
        var chest = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1f, 0f));
        input.Click(new Vector2(chest.X, chest.Y));
        Frames(4);
        Assert.Same(player, inspector.Selected);

        var movement = player.GetComponent<PlayerMovement>()!;
        var home = player.Transform.Position;
        float before = WalkSpeed(world, input, player, home, Frames);
        // The wheel over the components scrolls the walk speed into view.
        Vector2 min = default, max = default;
        for (int turn = 0; turn < 40; turn++)
        {
            Assert.True(inspector.TryGetFieldFrame(typeof(PlayerMovement), nameof(PlayerMovement.m_MoveSpeedMultiplier), out min, out max), "the panel shows the walk speed");
            if (max.Y < world.Screen.Height - 40f) break;
            input.PointerMove(new Vector2(min.X + 60f, world.Screen.Height - 120f));
            input.TurnWheel(-2f);
            Frames(2);
        }
        var field = new Vector2(min.X + 40f, (min.Y + max.Y) / 2f);
        fixture.Shoot(world, "inspector-before-edit");
        input.Drag(field, field + new Vector2(150f, 0f), 0.4);
        // 1 plus 150 pixels at a hundredth each.
        Frames(40);
        Assert.InRange(movement.m_MoveSpeedMultiplier, 2f, 3f);
        float after = WalkSpeed(world, input, player, home, Frames);
        fixture.Shoot(world, "inspector-after-edit");

        Assert.True(after > before * 1.5f, $"she walks at {after:0.00} m/s after the edit, {before:0.00} m/s before");

        // Nothing is on disk until the save button, which writes the change as an override of the player's prefab.
        string scene = Path.Combine(content, "scenes", "GamePlay.yaml");
        string original = File.ReadAllText(scene);
        Assert.Equal(File.ReadAllText(Path.Combine(WindowFixture.ContentRoot, "scenes", "GamePlay.yaml")), original);
        Assert.True(inspector.TryGetSaveButton(out var saveAt));
        input.Click(saveAt);
        Frames(4);
        string saved = File.ReadAllText(scene);
        Assert.Contains("{ path: \"\", component: PlayerMovement, fields: { m_MoveSpeedMultiplier: 2.5 } }", saved);
        Assert.Equal(original.Split('\n').Length + 2, saved.Split('\n').Length);
    }

    // From the same spot every time (so that a second walk meets no wall the first one reached),
    // holds W for a second and gives the ground speed over its last half.
    private static float WalkSpeed(World world, ScriptedInput input, SceneObject player, Vector3 home, Action<int> frames)
    {
        player.Transform.Position = home;
        frames(5);
        input.KeyDown(Key.W);
        frames(30);
        Vector3 start = player.Transform.Position;
        double from = world.Time.Time;
        frames(30);
        Vector3 travelled = player.Transform.Position - start;
        float seconds = (float)(world.Time.Time - from);
        input.KeyUp(Key.W);
        frames(30);
        return new Vector2(travelled.X, travelled.Z).Length() / seconds;
    }
}
