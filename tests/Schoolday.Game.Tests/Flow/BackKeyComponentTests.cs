/*
 * Tries small menu components one at a time, each on an object in a GameWorld where the test loads
 * no scene. Every test adds its component, steps a frame or two, then sends a key, steps time or
 * calls the button method, and looks at the active scene or at whether the object is still active.
 * Key state persists until it is changed, which lets the tests tell a press from a release.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

/// <summary>The small scene components a designer drops into a menu or level.</summary>
public sealed class BackKeyComponentTests
{
    /// <summary>
    /// Null until some scene has been loaded, which the exit test uses as its starting point.
    /// </summary>
    private static string? Scene(GameWorld game) => game.World.GetSystem<SceneManager>().ActiveSceneName;

    [Fact]
    public void Scene_exit_leaves_for_the_school_menu_as_back_goes_down()
    {
        using var game = new GameWorld();
        game.World.CreateObject("Exit").AddComponent<SceneExit>();
        game.Frames(2);
        Assert.Null(Scene(game));

        game.Key(Key.Escape, true);
        game.Frames(1);

        // Escape is still held here, so the scene change answers the press and does not wait for
        // the release.
        Assert.Equal("SchoolSceneMenu", Scene(game));
    }

    [Fact]
    public void Go_away_closes_its_panel_when_back_is_released_not_pressed()
    {
        using var game = new GameWorld();
        var panel = game.World.CreateObject("Panel");
        panel.AddComponent<GoAwayAtEscapeKey>();
        game.Frames(1);

        game.Key(Key.Escape, true);
        // Three frames with the key held show that neither the press nor holding it closes the
        // panel.
        game.Frames(3);
        Assert.True(panel.ActiveSelf);
        game.Key(Key.Escape, false);
        game.Frames(1);

        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Load_cover_goes_after_four_seconds_of_game_time()
    {
        using var game = new GameWorld();
        var cover = game.World.CreateObject("Cover");
        cover.AddComponent<load>();
        game.Frames(1);

        game.World.Time.TimeScale = 0f;
        // Five paused seconds exceed the four-second limit in real time but add no game time, so
        // the cover must stay.
        game.Seconds(5f);
        Assert.True(cover.ActiveSelf);
        game.World.Time.TimeScale = 1f;
        game.Seconds(3.9f);
        Assert.True(cover.ActiveSelf);
        // Brings the running time to 3.9 + 0.15 = 4.05 s, just past the limit.
        game.Seconds(0.15f);

        Assert.False(cover.ActiveSelf);
    }

    [Theory]
    [InlineData("SceneLoad", "MainMenu")]
    [InlineData("MenuButton", "GamePlay")]
    public void Scene_buttons_open_their_scene_at_once(string component, string scene)
    {
        using var game = new GameWorld();
        var holder = game.World.CreateObject("Button");
        // Only MenuButton is given a scene name; SceneLoad has to reach MainMenu with nothing set
        // on it.
        if (component == "SceneLoad") holder.AddComponent<SceneLoad>();
        else holder.AddComponent<MenuButton>().SceneName = scene;
        game.Frames(1);

        if (component == "SceneLoad") holder.GetComponent<SceneLoad>()!.LoadScene();
        else holder.GetComponent<MenuButton>()!.ButtonClick();
        game.Frames(1);

        Assert.Equal(scene, Scene(game));
    }
}
