/*
 * Covers the level selection screen: which of its nine buttons can be played, what a tap on a
 * locked one says, and how a choice is saved and leads into gameplay. Progress is one stored
 * number, the highest unlocked level, and tests set it before Open loads the scene because the
 * buttons take their state from it at start. Scene changes take a few frames behind a loading
 * screen, so tests run frames before reading the active scene's name. The school menu is checked
 * as a second scene built on the same selection.
 */
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class LevelSelectionTests
{
    private const string Pages = "LevelSelection/Canvas/LevelPanel/Pages/";

    private static string Scene(GameWorld game) => game.World.GetSystem<SceneManager>().ActiveSceneName!;

    private static LevelSelection Open(GameWorld game)
    {
        game.Load("LevelSelection");
        game.Frames(1);
        return game.Get<LevelSelection>("LevelSelection/Selection");
    }

    /// <summary>
    /// Three signs on a button must agree: it is interactable, child 0 (the unlocked look) is
    /// active with its image enabled, and child 1 (the locked look) is inactive. The bound is
    /// inclusive, so a highestPlayable of 0 leaves just the first level open.
    /// </summary>
    private static void AssertPlayable(LevelSelection selection, int highestPlayable)
    {
        for (int i = 0; i < selection.levels.Length; i++)
        {
            var level = selection.levels[i];
            bool playable = i <= highestPlayable;
            Assert.True(playable == level.SceneObject.GetComponent<Button>()!.interactable, $"level {i} interactable");
            var unlockedLook = level.GetChild(0).SceneObject;
            Assert.True(playable == (unlockedLook.ActiveSelf && unlockedLook.GetComponent<Image>()!.Enabled), $"level {i} unlocked look");
            Assert.True(playable != level.GetChild(1).SceneObject.ActiveSelf, $"level {i} locked look");
        }
    }

    [Fact]
    public void First_launch_opens_on_the_first_page_with_only_level_0_playable()
    {
        using var game = new GameWorld();
        var selection = Open(game);

        Assert.Contains("Unlocked Level : 0", game.Log.Messages());
        Assert.Equal(9, selection.levels.Length);
        AssertPlayable(selection, 0);
        Assert.True(game.Find(Pages + "Morning").ActiveSelf);
        Assert.False(game.Find(Pages + "School").ActiveSelf);

        // A tap on a locked level must neither store an activity nor start a load. Three frames
        // are enough for a load to show, as they are when an open level is chosen.
        game.Click(Pages + "Morning/BrushTeeth");
        game.Frames(3);
        Assert.False(game.Prefs.HasKey(LevelSelection.ActivityKey));
        Assert.Equal("LevelSelection", Scene(game));
    }

    // Finishing a level opens the next one, so the levels below the highest open one are done.
    [Theory]
    [InlineData(0, "Morning/BrushTeeth", "Finish Wake Up to open this level")]
    [InlineData(3, "Morning/DriveToSchool", "Finish Breakfast to open this level")]
    public void Finished_levels_are_marked_done_and_a_locked_levels_tap_names_the_level_that_opens_it(int unlocked, string locked, string line)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt(LevelSelection.UnlockedLevelsKey, unlocked);
        var selection = Open(game);
        // With 3 unlocked, levels 0 to 2 carry the mark, while level 3 is open but not finished.
        // ActiveInHierarchy also needs the parents to be shown, which holds here because the
        // finished levels of both rows are on the visible Morning page.
        for (int i = 0; i < selection.levels.Length; i++)
            Assert.True((i < unlocked) == (selection.levels[i].Find("Unlocked/Done")!.SceneObject.ActiveInHierarchy), $"level {i} marked done");

        var note = game.Find("LevelSelection/Canvas/LockedNote");
        Assert.False(note.ActiveSelf);
        game.Click(Pages + locked);
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal(line, game.Get<TextLabel>("LevelSelection/Canvas/LockedNote/Label").text);
        Assert.False(game.Prefs.HasKey(LevelSelection.ActivityKey));
        game.Seconds(3);
        Assert.False(note.ActiveSelf);
        Assert.Equal("LevelSelection", Scene(game));
    }

    /// <summary>
    /// The stored value is an index, not a count: 2 opens levels 0, 1 and 2. Values of 9 and 40 lie
    /// past the last index, 8, so all nine buttons open, while the log still reports the number as
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(8, 8)]
    [InlineData(9, 8)]
    [InlineData(40, 8)]
    public void Unlocked_levels_are_playable_up_to_the_last_button(int unlocked, int highestPlayable)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt(LevelSelection.UnlockedLevelsKey, unlocked);

        var selection = Open(game);

        AssertPlayable(selection, highestPlayable);
        Assert.Contains($"Unlocked Level : {unlocked}", game.Log.Messages());
    }

    [Theory]
    [InlineData("Morning/WakeUp", 0)]
    [InlineData("Morning/Breakfast", 3)]
    [InlineData("School/SneakPastTeacher", 6)]
    [InlineData("School/Bedtime", 8)]
    public void A_level_button_plays_its_level(string button, int level)
    {
        using var game = new GameWorld();
        game.Prefs.SetInt(LevelSelection.UnlockedLevelsKey, 8);
        Open(game);
        // The school levels are on the second page, so Next has to turn the page, with a frame to
        // take effect, before their buttons can be clicked.
        if (button.StartsWith("School/", StringComparison.Ordinal))
        {
            game.Click(Pages + "Morning/Next");
            game.Frames(1);
        }

        game.Click(Pages + button);
        game.Frames(3);

        Assert.Equal("GamePlay", Scene(game));
        Assert.Equal(level, game.Prefs.GetInt(LevelSelection.ActivityKey));
    }

    [Fact]
    public void Choosing_a_level_is_on_disk_before_the_load_starts_and_the_bar_fills_before_gameplay()
    {
        // A real file lets a second store, opened on the same path, show what has been written out
        // and not just what the game holds in memory.
        var folder = Directory.CreateTempSubdirectory("levels").FullName;
        var db = Path.Combine(folder, "prefs.db");
        try
        {
            using var game = new GameWorld(prefs: PreferenceStore.Open(db, new EngineLog { Console = false }));
            var selection = Open(game);
            var scenes = game.World.GetSystem<SceneManager>();
            Assert.False(scenes.IsLoading);

            // No frame runs between this call and the checks below, so they see what the call
            // itself did: the choice written out, the load under way, the loading screen up and
            // the sound playing.
            selection.PlayLevel(3);

            using (var onDisk = PreferenceStore.Open(db, new EngineLog { Console = false }))
                Assert.Equal(3, onDisk.GetInt(LevelSelection.ActivityKey));
            Assert.True(scenes.IsLoading);
            Assert.True(game.Find("LevelSelection/Canvas/Loading").ActiveSelf);
            Assert.True(game.Get<AudioSource>("LevelSelection/Selection").IsPlaying);

            // The scene is read at the end of the first frame and replaces this one at the end of
            // the second: the bar is full in the last frame that is drawn.
            var bar = selection.LoadingSlider;
            var values = new List<float> { bar.value };
            while (Scene(game) == "LevelSelection")
            {
                game.Frames(1);
                values.Add(bar.value);
            }
            Assert.Equal([0f, 0f, 1f], values);
            Assert.Equal("GamePlay", Scene(game));
        }
        finally
        {
            // The world is declared inside the try, so it is disposed before its folder is
            // deleted, also when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The engine counts a scene as loaded at 0.9, so the bar shows progress divided by 0.9 and
    /// stops at 1: 0.45 gives 0.5, and a progress of 1 stays at 1 instead of reaching 1.11.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_loading_bar_is_full_at_the_engines_loaded_progress(float progress, float bar) =>
        Assert.Equal(bar, LevelSelection.LoadingBarValue(progress), 5);

    [Fact]
    public void Back_button_returns_to_the_main_menu_behind_the_loading_screen()
    {
        using var game = new GameWorld();
        Open(game);

        game.Click("LevelSelection/Canvas/Back");
        Assert.True(game.Find("LevelSelection/Canvas/Loading").ActiveSelf);
        game.Frames(2);

        Assert.Equal("MainMenu", Scene(game));
    }

    [Fact]
    public void Back_key_goes_back_on_its_release_but_not_for_a_press_from_the_screen_before()
    {
        using var game = new GameWorld();
        // The key goes down before the selection opens, so the release that follows belongs to an
        // earlier screen's press and must be ignored. The second press begins on this screen:
        // holding it does nothing, and its release goes back.
        game.Key(Key.Escape, true);
        game.Frames(1);
        Open(game);
        game.Key(Key.Escape, false);
        game.Frames(5);
        Assert.Equal("LevelSelection", Scene(game));

        game.Key(Key.Escape, true);
        game.Frames(3);
        Assert.Equal("LevelSelection", Scene(game));
        game.Key(Key.Escape, false);
        game.Frames(4);

        Assert.Equal("MainMenu", Scene(game));
        // A back key held over the main menu quits the game. Leaving on the release keeps one
        // press from both going back and quitting.
        Assert.False(game.World.Application.QuitRequested);
    }

    [Fact]
    public void The_school_menu_is_the_level_selection_under_its_own_heading()
    {
        using var game = new GameWorld();
        game.Load("SchoolSceneMenu");
        game.Frames(1);

        Assert.Equal("Where to next?", game.Get<TextLabel>("SchoolSceneMenu/Canvas/Heading").text);
        Assert.True(game.Get<Button>("SchoolSceneMenu/Canvas/LevelPanel/Pages/Morning/WakeUp").interactable);
    }
}
