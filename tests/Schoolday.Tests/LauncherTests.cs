/*
 * Tests the launcher as a command line program: exit codes, exact error text, and the files a run
 * leaves behind. Most tests go through RunFixture, which supplies a folder, scripts, fixture
 * content and a data folder path, and hands back exit code, output and error; two call
 * Launcher.Run directly. Across the tests, 0 means success, 1 bad input or a failed step, and 3 a
 * wait that timed out. Messages are compared whole, so a change of wording, line or column in the
 * launcher has to be made here too.
 */
using System.Text.Json;
using Schoolday.Engine.Scenes;

namespace Schoolday.Tests;

public sealed class LauncherTests
{
    /// <summary>
    /// Follows one script from the first scene to the second: the dump taken midway shows the
    /// effects of the clicks, the final one shows that only the new scene's objects remain.
    /// </summary>
    [Fact]
    public void Headless_script_drives_the_game_and_dumps_its_state()
    {
        using var run = new RunFixture();
        var script = run.FixtureScript("walk.yaml");
        var dump = run.PathOf("end.json");

        var (code, _, error) = run.Run("--headless", "--seed", "7", "--data-dir", run.DataDir, "--script", script, "--dump", dump, "--log", run.PathOf("run.log"));

        // Checked before any dump is read, with the error text as the failure message; otherwise a
        // failed run would show up as a missing file.
        Assert.True(code == 0, error);
        using var mid = JsonDocument.Parse(File.ReadAllText(run.PathOf("mid.json")));
        Assert.Equal("Start", mid.RootElement.GetProperty("scene").GetString());
        // Keyed by hierarchy path, so two objects sharing a path would throw here.
        var objects = mid.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.True(objects["Start/Door"].GetProperty("activeInHierarchy").GetBoolean());
        // The raw JSON is compared with line breaks and spaces removed, so the layout of the dump
        // does not matter but the number format does: 1.0 in place of 1 would fail.
        Assert.Equal("[1,2,3]", objects["Start/Door"].GetProperty("position").GetRawText().Replace("\n", "").Replace(" ", ""));
        var button = objects["Start/Button"].GetProperty("components")[0];
        Assert.Equal("TestButton", button.GetProperty("type").GetString());
        Assert.Equal(2, button.GetProperty("fields").GetProperty("Clicks").GetInt32());
        // A field that refers to another object is dumped as that object's path.
        Assert.Equal("Start/Door", objects["Start"].GetProperty("components")[0].GetProperty("fields").GetProperty("Door").GetString());
        Assert.Equal(1, mid.RootElement.GetProperty("prefs").GetProperty("DoorOpened").GetInt32());

        using var end = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Next", end.RootElement.GetProperty("scene").GetString());
        // The whole list is compared, so an object of the Start scene that outlived the change to
        // Next would fail the test.
        Assert.Equal(["Arrived"], end.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()));
        Assert.Contains("clicked 2", File.ReadAllText(run.PathOf("run.log")));
        Assert.True(File.Exists(Path.Combine(run.DataDir, "engine.log")));
    }

    /// <summary>
    /// Guards determinism: anything that depends on the clock, on hash order or on an unseeded
    /// random number and reaches the dump makes the bytes differ.
    /// </summary>
    [Fact]
    public void Same_seed_and_script_give_the_same_dump_byte_for_byte()
    {
        using var run = new RunFixture();
        var script = run.FixtureScript("walk.yaml");

        byte[] Dump(string name)
        {
            // Each run gets a data folder of its own. The script leaves a saved value behind, and
            // with a shared folder the second run would start from the first one's preferences.
            var (code, _, error) = run.Run("--headless", "--seed", "42", "--data-dir", run.PathOf("data-" + name), "--script", script, "--dump", run.PathOf(name));
            Assert.True(code == 0, error);
            // The bytes compared are those of the dump the script itself takes. Both runs write it
            // to the same path, so it has to be read before the next run starts.
            return File.ReadAllBytes(run.PathOf("mid.json"));
        }

        Assert.Equal(Dump("a.json"), Dump("b.json"));
    }

    // In-process the first run reads the scene file and keeps its plan in the data folder; the
    // published program (SCHOOLDAY_GAME) starts from the plan it came with and keeps none.
    [Fact]
    public void A_second_run_builds_the_start_scene_from_the_kept_plan_to_the_same_state()
    {
        using var run = new RunFixture();

        (byte[] Dump, string From) Start(string name)
        {
            // The name keeps log and dump of the two runs apart, while the data folder is shared
            // on purpose: it is where a plan kept by the first run can be found by the second.
            var log = run.PathOf(name + ".log");
            var (code, _, error) = run.RunGame("--headless", "--scene", "GamePlay", "--seconds", "0.5", "--data-dir", run.DataDir,
                "--dump", run.PathOf(name), "--log", log);
            Assert.True(code == 0, error);
            // Single also requires that the start scene is reported exactly once per run.
            var line = File.ReadLines(log).Single(l => l.StartsWith("Start scene GamePlay: read in ", StringComparison.Ordinal));
            return (File.ReadAllBytes(run.PathOf(name)), line.Contains("from the kept plan", StringComparison.Ordinal) ? "plan" : "file");
        }
        // A run that keeps no plan may not create the folder at all, which counts as no files.
        string[] Kept() => Directory.Exists(Path.Combine(run.DataDir, "plans")) ? Directory.GetFiles(Path.Combine(run.DataDir, "plans")) : [];

        var first = Start("first.json");
        // ToArray reads the times now. Left lazy, the query would run after the second start and
        // compare the new times with themselves.
        var keptAfterFirst = Kept().Select(File.GetLastWriteTimeUtc).ToArray();
        var second = Start("second.json");

        Assert.Equal(first.Dump, second.Dump);
        Assert.Equal("plan", second.From);
        // A first start from the scene file must leave one plan behind, and one that already began
        // from a plan must leave none.
        Assert.Equal(first.From == "file" ? 1 : 0, keptAfterFirst.Length);
        // Equal write times show that the second run neither rewrote the kept plan nor added
        // another.
        Assert.Equal(keptAfterFirst, Kept().Select(File.GetLastWriteTimeUtc));
    }

    [Fact]
    public void Wait_for_that_times_out_exits_with_3_and_names_the_step()
    {
        using var run = new RunFixture();
        var script = run.Script("""
            - wait: 0.1
            - wait_for: { active: Start/Nothing, timeout: 0.5 }
            - quit
            """);

        var (code, _, error) = run.Run("--headless", "--data-dir", run.DataDir, "--script", script);

        Assert.Equal(3, code);
        Assert.Equal($"schoolday: {script}:2: wait_for active: Start/Nothing timed out after 0.5 s", error.Trim());
    }

    [Fact]
    public void Seconds_end_the_run_and_app_quit_ends_it()
    {
        using var run = new RunFixture();
        var dump = run.PathOf("end.json");

        // No script is given, so the time limit is what ends this run.
        var (code, _, error) = run.Run("--headless", "--seconds", "1", "--data-dir", run.DataDir, "--dump", dump);

        Assert.True(code == 0, error);
        using var end = JsonDocument.Parse(File.ReadAllText(dump));
        // One second of game time is 60 frames, a fixed step of 1/60 s. The time is compared
        // without tolerance, so an accumulated rounding error in it would fail.
        Assert.Equal(60, end.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(1.0, end.RootElement.GetProperty("time").GetDouble());
    }

    // Bad input: one line naming what is wrong, exit 1, and no data folder (so no preference store) made.
    [Theory]
    [InlineData(new[] { "--headless", "--bogus" }, "schoolday: unknown option '--bogus'")]
    [InlineData(new[] { "--headless", "--seed", "x" }, "schoolday: option --seed expects an integer, got 'x'")]
    [InlineData(new[] { "--headless", "--seconds" }, "schoolday: option --seconds needs a value")]
    [InlineData(new[] { "--headless", "--set", "novalue" }, "schoolday: option --set expects KEY=VALUE, got 'novalue'")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, "schoolday: option --scene: 'Nowhere' is not a scene of the build (Start, Next)")]
    [InlineData(new[] { "--headless", "--script", "missing.yaml" }, "schoolday: script file 'missing.yaml' does not exist")]
    [InlineData(new[] { "--scene", "Start" }, "schoolday: this build has no window host; run with --headless")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- key: { press: Spcae }" }, "schoolday: SCRIPT:1: unknown key name 'Spcae'")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- wait: 1\n- wait: soon" }, "schoolday: SCRIPT:2: wait expects a number, got 'soon'")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- jump: 3" }, "schoolday: SCRIPT:1: unknown step 'jump'")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- wait_for: { active: A, scene: B }" }, "schoolday: SCRIPT:1: wait_for needs exactly one of active, inactive, log, scene")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- drag: { from: [1, 2] }" }, "schoolday: SCRIPT:1: drag needs 'to'")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- ? [wait, 1]\n  : 2" }, "schoolday: SCRIPT:1:5: a key must be a plain value, not a list or a mapping")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- wait: [ 1,\n|\n  x\n]" }, "schoolday: SCRIPT:1:11: not valid YAML after this point (the parser stopped: Operation is not valid due to the current state of the object.)")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- { [wait]: 1 }" }, "schoolday: SCRIPT:1:5: a key must be a plain value, not a list or a mapping")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- key: { { press: x }: Space }" }, "schoolday: SCRIPT:1:10: a key must be a plain value, not a list or a mapping")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- drag: { [from]: [1, 2], to: [3, 4] }" }, "schoolday: SCRIPT:1:11: a key must be a plain value, not a list or a mapping")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- dump: /tmp" }, "schoolday: SCRIPT:1: dump: '/tmp' is a folder, not a file")]
    [InlineData(new[] { "--headless", "--script", "SCRIPT:- dump: /proc/schoolday.json" }, "schoolday: SCRIPT:1: dump: '/proc/schoolday.json' cannot be written: no file can be made in '/proc'")]
    [InlineData(new[] { "--headless", "--set", " =x" }, "schoolday: option --set expects KEY=VALUE, got ' =x'")]
    [InlineData(new[] { "--headless", "--set", "developer_fps=7" }, "schoolday: setting 'developer_fps' (--set) is '7', not true or false")]
    [InlineData(new[] { "--headless", "--set", "more_apps_timeout_seconds=NaN" }, "schoolday: setting 'more_apps_timeout_seconds' (--set) is 'NaN', not a number from 0.1 to 120")]
    [InlineData(new[] { "--headless", "--set", "more_apps_cache_file=/tmp/apps.json" }, "schoolday: setting 'more_apps_cache_file' (--set) is '/tmp/apps.json', not the name of a file in the data folder (no folder part)")]
    [InlineData(new[] { "--headless", "--set", "language=fr" }, "schoolday: setting 'language' (--set) is 'fr', not one of en, pseudo")]   // the fixture content ships no table beyond the English fallback
    public void BadInputIsOneLineAndExit1(string[] args, string expected)
    {
        using var run = new RunFixture();
        string? script = null;
        // An argument that starts with SCRIPT: has its remainder written to a file and is replaced
        // by that file's path. For "SCRIPT:- jump: 3" the file holds "- jump: 3" and the expected
        // text's SCRIPT:1 becomes that path followed by :1. The ToArray at the end matters: it
        // runs the lambda, which sets the script variable read further down.
        var actual = args.Select(a =>
        {
            if (!a.StartsWith("SCRIPT:", StringComparison.Ordinal)) return a;
            script = run.Script(a["SCRIPT:".Length..]);
            return script;
        }).Append("--data-dir").Append(run.DataDir).ToArray();

        var (code, _, error) = run.Run(actual);

        Assert.Equal(1, code);
        // Only the final line break is trimmed, so a second line or stray spaces in the error
        // output would fail. Rows without a script are compared as written.
        Assert.Equal(script is null ? expected : expected.Replace("SCRIPT", script), error.TrimEnd('\n'));
        Assert.False(Directory.Exists(run.DataDir));
    }

    // A path the run would write that cannot be written: one line naming the option, exit 1, nothing written.
    [Theory]
    [InlineData("--data-dir", "", "'' is not a folder name")]
    [InlineData("--data-dir", "FILE", "'FILE' is a file, not a folder")]
    [InlineData("--data-dir", "FILE/data", "'FILE/data' is under 'FILE', which is a file")]
    [InlineData("--data-dir", "/proc/schoolday", "'/proc/schoolday' cannot be written: no file can be made in '/proc'")]
    [InlineData("--dump", "", "'' is not a file name")]
    [InlineData("--dump", "DIR", "'DIR' is a folder, not a file")]
    [InlineData("--dump", "FILE/end.json", "'FILE/end.json' is under 'FILE', which is a file")]
    [InlineData("--log", "DIR", "'DIR' is a folder, not a file")]
    [InlineData("--log", "/proc/schoolday.log", "'/proc/schoolday.log' cannot be written: no file can be made in '/proc'")]
    public void An_unusable_path_is_one_line_naming_the_option_and_nothing_is_written(string option, string value, string expected)
    {
        using var run = new RunFixture();
        var file = run.PathOf("plain.txt");
        File.WriteAllText(file, "keep");
        // The placeholders stand for paths known only at run time, and they are filled in both the
        // argument and the expected message. FILE/data thus becomes a path below an existing plain
        // file.
        string Fill(string text) => text.Replace("FILE", file).Replace("DIR", run.Folder);
        // When the data folder is itself the option under test it is passed once; otherwise a
        // usable one goes along, so that the other path is the one at fault. The short time limit
        // ends the run if the path is wrongly accepted.
        string[] args = option == "--data-dir"
            ? ["--headless", option, Fill(value), "--seconds", "0.1"]
            : ["--headless", "--data-dir", run.DataDir, option, Fill(value), "--seconds", "0.1"];

        var (code, _, error) = run.Run(args);

        Assert.Equal(1, code);
        Assert.Equal($"schoolday: option {option}: {Fill(expected)}", error.TrimEnd('\n'));
        Assert.False(Directory.Exists(run.DataDir));
        // The folder still holds just the file made above, so a refused path leaves no partial
        // dump, log or probe file behind.
        Assert.Equal(["plain.txt"], Directory.GetFileSystemEntries(run.Folder).Select(Path.GetFileName));
        Assert.Equal("keep", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("click: Start/Buton", "click: no object at path 'Start/Buton'")]
    [InlineData("click: Start/Button/Hidden", "click: 'Start/Button/Hidden' is hidden: it is inactive")]
    [InlineData("drag: { from: Start/Button/Hidden, to: [1, 1] }", "drag from: 'Start/Button/Hidden' is hidden: it is inactive")]
    public void A_click_at_something_a_player_cannot_press_fails_naming_the_step_and_why(string step, string expected)
    {
        using var run = new RunFixture();
        var script = run.Script($"- wait: 0.1\n- {step}\n");

        var (code, _, error) = run.Run("--headless", "--data-dir", run.DataDir, "--script", script);

        Assert.Equal(1, code);
        Assert.Equal($"schoolday: {script}:2: {expected}", error.Trim());
    }

    [Fact]
    public void A_window_that_cannot_open_is_one_line_and_exit_1_with_nothing_written()
    {
        using var run = new RunFixture();
        var error = new StringWriter();

        // Called without --headless and with a window factory that throws, so a missing display
        // can be tested on any machine. The exception's message becomes the error line, and the
        // data folder must not have been made by then.
        int code = Launcher.Run(["--data-dir", run.DataDir], new StringWriter(), error,
            () => throw new InvalidOperationException("No display: set DISPLAY"), run.Content);

        Assert.Equal(1, code);
        Assert.Equal("schoolday: No display: set DISPLAY", error.ToString().Trim());
        Assert.False(Directory.Exists(run.DataDir));
    }

    /// <summary>
    /// A required reference that is left out is an error of the scene. Position 5:15 is where the
    /// value TimeManager starts on the fifth line: six spaces, then "- type: ", fourteen characters
    /// before it.
    /// </summary>
    [Fact]
    public void Validate_reports_a_designer_reference_the_scene_leaves_empty()
    {
        using var run = new RunFixture();
        var content = run.PathOf("content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.yaml"), "scenes: [One]\n");
        File.WriteAllText(Path.Combine(content, "scenes", "One.yaml"), "scene: One\nobjects:\n  - name: Sun\n    components:\n      - type: TimeManager\n");

        var (code, _, error) = run.Run("validate", content);

        Assert.Equal(1, code);
        Assert.Equal(["content/scenes/One.yaml:5:15: Sun: TimeManager needs its field 'MainLight' set", $"schoolday: 1 error(s) in {content}"],
            error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// One run must collect the errors of several files instead of stopping at the first: two in
    /// the scene and one in the clip add up to the 3 of the last line.
    /// </summary>
    [Fact]
    public void Validate_reports_every_error_and_exits_1()
    {
        using var run = new RunFixture();
        var content = run.PathOf("content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.yaml"), "scenes: [One]\n");
        File.WriteAllText(Path.Combine(content, "scenes", "One.yaml"), """
            scene: One
            objects:
              - name: A
                components: [{ type: DoorTimr }, { type: TestButton, fields: { Clicks: many } }]
            """);
        Directory.CreateDirectory(Path.Combine(content, "animation"));
        File.WriteAllText(Path.Combine(content, "animation", "wave.clip.yaml"), "loop: true\nlength: [\n");

        var (code, _, error) = run.Run("validate", content);
        // The same command on the fixture's valid content is the counterpart: it shows that
        // validate does not simply fail on everything.
        var (goodCode, goodOutput, _) = run.Run("validate", run.Content);

        Assert.Equal(1, code);
        // The order is part of the check: scenes come before animation, and within a scene errors
        // follow their position in the line. Columns 26 and 76 are where the bad values DoorTimr
        // and many begin.
        Assert.Equal(
            [
                "content/scenes/One.yaml:4:26: A: unknown component type 'DoorTimr'; did you mean 'DoorTimer'?",
                "content/scenes/One.yaml:4:76: A: field 'Clicks' of TestButton expects an integer, got 'many'",
                "content/animation/wave.clip.yaml:3:1: not valid YAML: While parsing a node, did not find expected node content.",
                $"schoolday: 3 error(s) in {content}",
            ],
            error.TrimEnd('\n').Split('\n'));
        Assert.Equal(0, goodCode);
        Assert.Contains("is valid", goodOutput);
    }

    [Fact]
    public void Validate_keeps_the_plans_of_valid_content_for_a_start_and_keeps_none_from_content_with_errors()
    {
        using var run = new RunFixture();
        var plans = run.PathOf("plans");
        var broken = run.PathOf("broken");
        Directory.CreateDirectory(Path.Combine(broken, "scenes"));
        File.WriteAllText(Path.Combine(broken, "scenes", "build.yaml"), "scenes: [One]\n");
        File.WriteAllText(Path.Combine(broken, "scenes", "One.yaml"), "scene: One\nobjects:\n  - name: A\n    components: [{ type: DoorTimr }]\n");

        var (code, _, error) = run.Run("validate", run.Content, "--keep-plans", plans);
        var kept = Directory.GetFiles(plans).Select(f => Path.GetFileName(f)).Order().ToArray();
        // Uses the folder already filled by the valid run, so a plan written for the broken scene,
        // or one removed, would show up in the comparison of names below.
        var (brokenCode, _, _) = run.Run("validate", broken, "--keep-plans", plans);
        var (missingCode, _, missingError) = run.Run("validate", run.Content, "--keep-plans");
        // Of the two folders given to the cache the test fills just the one validate wrote to, so
        // FromKeptPlan below shows that a start accepts those plans.
        var content = new ContentLibrary(run.Content) { PlanCache = new PlanCache(run.PathOf("data-plans"), plans) };
        var start = ScenePlan.Read(content.FullPath(ContentLibrary.ScenePath("Start")), content);

        Assert.True(code == 0, error);
        // Names are cut after their first dash, since what follows is not fixed here: a file
        // Start-abc counts as "Start-". One plan per scene of the build is expected.
        Assert.Equal(["Next-", "Start-"], kept.Select(f => f[..(f.IndexOf('-') + 1)]));
        Assert.Equal(1, brokenCode);
        Assert.Equal(kept, Directory.GetFiles(plans).Select(f => Path.GetFileName(f)).Order());
        // Matches by prefix, so a sibling folder such as "plans" plus a suffix, left over from
        // writing the plans, would fail.
        Assert.Single(Directory.GetDirectories(run.Folder), d => d.StartsWith(plans, StringComparison.Ordinal));
        Assert.Equal(1, missingCode);
        Assert.Equal("schoolday: option --keep-plans needs a folder", missingError.Trim());
        Assert.True(start.FromKeptPlan);
    }

    [Fact]
    public void Validate_refuses_typed_settings_that_a_start_would_refuse_at_their_lines()
    {
        using var run = new RunFixture();
        var content = run.PathOf("content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "settings.yaml"), "developer_fps: 7\nrate_link: x\nmore_apps_cache_file: ../apps.json\n");

        var (code, _, error) = run.Run("validate", content);

        Assert.Equal(1, code);
        Assert.Equal(
            [
                "content/settings.yaml:1:1: setting 'developer_fps' is '7', not true or false",
                "content/settings.yaml:3:1: setting 'more_apps_cache_file' is '../apps.json', not the name of a file in the data folder (no folder part)",
                $"schoolday: 2 error(s) in {content}",
            ],
            error.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Two cases: an empty folder is an error and not vacuously valid, and a settings file alone is
    /// enough to count as content. In the second, 2:8 is the brace where the mapping given to links
    /// begins.
    /// </summary>
    [Fact]
    public void Validate_checks_the_settings_and_refuses_a_folder_without_content()
    {
        using var run = new RunFixture();
        var empty = run.PathOf("empty");
        Directory.CreateDirectory(empty);
        var settingsOnly = run.PathOf("content");
        Directory.CreateDirectory(settingsOnly);
        File.WriteAllText(Path.Combine(settingsOnly, "settings.yaml"), "store_link: x\nlinks: { rate: y }\n");

        var (emptyCode, _, emptyError) = run.Run("validate", empty);
        var (settingsCode, _, settingsError) = run.Run("validate", settingsOnly);

        Assert.Equal(1, emptyCode);
        Assert.Equal([$"{empty}: found no content here (no scenes/, prefabs/, animation/, layers.yaml or settings.yaml)", $"schoolday: 1 error(s) in {empty}"],
            emptyError.TrimEnd('\n').Split('\n'));
        Assert.Equal(1, settingsCode);
        Assert.Equal(["content/settings.yaml:2:8: setting 'links' must be a single value, not a list or mapping", $"schoolday: 1 error(s) in {settingsOnly}"],
            settingsError.TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Validates the content folder next to the test binaries, not the fixture's; on failure the
    /// launcher's full list of errors becomes the message.
    /// </summary>
    [Fact]
    public void The_games_own_content_validates()
    {
        using var run = new RunFixture();
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Launcher.Run(["validate", Path.Combine(AppContext.BaseDirectory, "content")], output, error);

        Assert.True(code == 0, error.ToString());
    }
}
