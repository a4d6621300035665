/*
 * Saves files into a private copy of the game's content while the gameplay scene runs, and checks
 * what LiveReload changes and what it leaves alone. The constructor makes the copy and places a
 * red probe in the scene, and Start loads that copy and begins watching it. A test then writes a
 * file and polls with FramesUntil, which lets both real time and game time pass, because the
 * watcher works in the first and the game in the second. Write must come after Start, or the
 * change would simply be part of the loaded scene.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests;

/// <summary>Content saved while the gameplay scene runs, on a copy of the game's content with a probe of the test's own placed in it.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private const string ProbePrefab = "prefabs/ReloadProbe.yaml";
    /// <summary>
    /// The random part keeps instances apart. xUnit creates a new instance of the class for each
    /// test, so one test's edits never reach another's content.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "schoolday-reload-" + Guid.NewGuid().ToString("N"));
    private readonly string _content;

    public LiveReloadTests()
    {
        // Named content/ like the repository's, so that errors name files as validate does.
        _content = RepositoryContent.CopyTo(Path.Combine(_folder, "content"));
        Write(ProbePrefab, Probe("[1, 0, 0]"));
        string scene = Read("scenes/GamePlay.yaml");
        // Works on exact text: it needs an "objects:" line ended by a bare line feed. Without a
        // match Replace returns the scene unchanged, and the tests would find no probe. The
        // position is matched as text again by the first test, so its spelling must stay the same
        // in both places.
        Write("scenes/GamePlay.yaml", scene.Replace("objects:\n", "objects:\n  - prefab: ReloadProbe\n    name: ReloadProbe\n    position: [1, 2, 3]\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// The colour is pasted in as raw YAML, so a caller can also pass an unclosed list to break the
    /// file. It stands on the sixth line of the text, which the broken-file test expects in the
    /// notice; adding a line above it changes that number.
    /// </summary>
    private static string Probe(string colour) => $"""
        prefab: ReloadProbe
        root:
          name: ReloadProbe
          components:
            - type: SpriteRenderer
              fields: {"{"} Color: {colour} {"}"}
        """;

    private string Read(string path) => File.ReadAllText(Path.Combine(_content, path));

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_content, path), text);

    private GameWorld Start()
    {
        var game = new GameWorld(contentRoot: _content);
        game.Prefs.SetInt("Activity", 4);
        game.Prefs.SetInt("UnlockedLevels", 5);
        game.Load("GamePlay").Frames(30);
        // Watching begins after the scene has loaded and run 30 frames, and the callback reads the
        // deployment settings from the copy as well.
        game.World.GetSystem<LiveReload>().Watch(_content, () => game.World.Settings = DeploymentSettings.Load(Path.Combine(_content, DeploymentSettings.FileName), []));
        return game;
    }

    // Frames at about real time (the watcher and the settling wait are real time), up to a second of game time.
    private static bool FramesUntil(GameWorld game, Func<bool> condition)
    {
        // Sixty rounds of 17 ms make about 1.02 s of real time. The condition is tested before
        // each sleep and once more after the last frame, so a change landing in that frame still
        // counts.
        for (int i = 0; i < 60; i++)
        {
            if (condition()) return true;
#pragma warning disable RS0030 // the test, not a frame, waits for the file watcher in real time
            Thread.Sleep(17);
#pragma warning restore RS0030
            game.Frames(1);
        }
        return condition();
    }

    [Fact]
    public void A_prefabs_colour_and_a_placed_objects_position_reach_the_running_level_within_a_second_and_the_player_and_level_stay()
    {
        using var game = Start();
        var reload = game.World.GetSystem<LiveReload>();
        // Walks the player away from her starting place and then lets her come to rest. A reload
        // that put her back at the start would then show as a distance, and leftover motion would
        // not be mistaken for one.
        game.Input.KeyDown(Key.W);
        game.Frames(40);
        game.Input.KeyUp(Key.W);
        game.Frames(20);
        var player = game.Find("Player").Transform;
        Vector3 stood = player.Position;
        var level = ActivityManager.Instance.CurrentACtivity;
        Assert.NotNull(level);

        Write(ProbePrefab, Probe("[0, 0.5, 1]"));
        Write("scenes/GamePlay.yaml", Read("scenes/GamePlay.yaml").Replace("position: [1, 2, 3]", "position: [4, 5, 6]", StringComparison.Ordinal));

        Assert.True(FramesUntil(game, () => reload.Reloads > 0), "the saves reach the running scene within a second of game time");
        var probe = game.Find("ReloadProbe");
        Assert.Equal(new Color(0f, 0.5f, 1f), probe.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(new Vector3(4, 5, 6), probe.Transform.Position);
        Assert.True(Vector3.Distance(stood, player.Position) < 0.05f, $"the player stays where she was ({stood} → {player.Position})");
        Assert.Same(level, ActivityManager.Instance.CurrentACtivity);
        Assert.Equal(4, game.Prefs.GetInt("Activity"));
        // One changed colour field and one moved placement make two. As the counts belong to the
        // last patch only, both saves have to arrive in the same reload, which the log line naming
        // both files confirms.
        Assert.Equal(2, reload.LastPatch.Fields + reload.LastPatch.Placements);
        Assert.Contains(game.Log.Messages(), m => m.StartsWith("Live reload of prefabs/ReloadProbe.yaml, scenes/GamePlay.yaml:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_time_of_day_on_show_changes_as_its_file_is_saved()
    {
        using var game = Start();
        var reload = game.World.GetSystem<LiveReload>();
        var time = TimeManager.Instance.Current;
        Assert.NotNull(time);
        // The file comes from the time of day now showing, so the test does not depend on which
        // one the activity picks. The pattern replaces the list after LightColor up to its first
        // closing bracket.
        string file = time.ContentPath;
        Write(file, System.Text.RegularExpressions.Regex.Replace(Read(file), @"LightColor: \[[^\]]*\]", "LightColor: [0.2, 0.4, 0.6, 1]"));

        Assert.True(FramesUntil(game, () => reload.Reloads > 0), "the save reaches the running scene");
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), game.World.GetSystem<RenderSystem>().Sun!.Color);
    }

    [Fact]
    public void A_broken_file_is_shown_with_its_file_and_line_and_the_scene_stays_until_it_reads_again()
    {
        using var game = Start();
        var reload = game.World.GetSystem<LiveReload>();
        var probe = game.Find("ReloadProbe");

        // The closing bracket is missing, so the file no longer parses as YAML.
        Write(ProbePrefab, Probe("[0, 1, 0"));
        Assert.True(FramesUntil(game, () => reload.Notice is not null), "the broken file is reported");
        Assert.StartsWith("content/prefabs/ReloadProbe.yaml:6:", reload.Notice);
        // A failed read does not count as a reload, and the probe must remain the same object with
        // its first red colour.
        Assert.Equal(0, reload.Reloads);
        Assert.Same(probe, game.Find("ReloadProbe"));
        Assert.Equal(new Color(1f, 0f, 0f), probe.GetComponent<SpriteRenderer>()!.Color);

        Write(ProbePrefab, Probe("[0, 1, 0]"));
        Assert.True(FramesUntil(game, () => reload.Notice is null), "fixing the file clears the notice");
        // Read through the reference taken before the break, so the repaired colour has to reach
        // the existing object; a replacement put in its place would not satisfy this.
        Assert.Equal(new Color(0f, 1f, 0f), probe.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void A_saved_string_table_relabels_the_running_level()
    {
        using var game = Start();
        var pause = game.Get<TextLabel>("HUD/PausePanel/Card/Title");
        Assert.Equal("Paused", pause.text);

        Write("strings/en.yaml", Read("strings/en.yaml").Replace("hud.paused: \"Paused\"", "hud.paused: \"Holding on\"", StringComparison.Ordinal));

        // Waits on the label's own text instead of the reload count, since the words on screen are
        // what the save has to change.
        Assert.True(FramesUntil(game, () => pause.text == "Holding on"), "the saved words reach the label");
        Assert.Contains("Live reload: the string tables read again", game.Log.Messages());
    }

    /// <summary>
    /// Runs after the test method, whose using declaration has by then disposed the game that was
    /// reading this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
