/*
 * Tests how scene and prefab files become live objects, and what is reported when they are wrong.
 * Most tests write YAML into a SceneFixture and load the scene by name through
 * SceneManager.LoadNow, which throws a ContentException carrying the errors. Others call
 * ContentValidator on the whole content folder, or read and build a ScenePlan directly. Errors are
 * compared as complete strings of file, line, column, object and message, so moving a character in
 * a YAML text can change the expected position.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

public sealed class SceneLoaderTests
{
    [Fact]
    public void Good_scene_loads_and_dumps_as_expected()
    {
        // Each test opens its own fixture, so files it breaks or replaces cannot reach another
        // test.
        using var fixture = new SceneFixture();
        fixture.Scenes.LoadNow("Good");

        var json = StateDump.ToJson(fixture.World);

        // The comparison is of exact text: a change in order, spacing or number format of the dump
        // fails here as much as a wrong value does.
        Assert.Equal(SceneFixture.Fixture("Good.dump.json"), json);
    }

    [Fact]
    public void Fields_references_and_hooks_are_wired()
    {
        using var fixture = new SceneFixture();
        fixture.Scenes.LoadNow("Good");
        var world = fixture.World;
        var wakeUp = world.FindByPath("Activities/WakeUp")!.GetComponent<Activity>()!;
        var manager = world.FindByPath("Managers")!.GetComponent<ActivityManager>()!;
        var box = world.FindByPath("Town/Box")!;

        Assert.Equal(GameMath.Euler(0, 180, 0), wakeUp.Facing);
        // Same, not Equal: a reference in the file has to end up as the very object living in this
        // world.
        Assert.Same(manager, wakeUp.Manager);
        Assert.Same(world.FindByPath("Activities/WakeUp/Door")!.Transform, wakeUp.levels[0]);
        Assert.Same(box.Transform.Find("Lid"), wakeUp.Spot);
        // Icon is loaded content and not just a path: Text comes from the loaded asset, while
        // ContentPath stays relative to the content folder.
        Assert.Equal("wood", wakeUp.Icon!.Text);
        Assert.Equal("textures/wood.txt", wakeUp.Icon.ContentPath);

        // The prefab instance keeps its own values, the override wins, and its paths point into the instance.
        var crate = box.GetComponent<Activity>()!;
        Assert.Equal(9, crate.Cash);
        Assert.Same(manager, crate.Manager);
        // The same name, Lid, must lead to the Lid below this Box, since a path inside a prefab
        // starts from the placed instance.
        Assert.Same(box.Transform.Find("Lid"), crate.Spot);
        Assert.Equal(new Vector3(5, 1, 5), box.Transform.Find("Lid")!.Position);

        // Hooks are run by hand here. The four checks that follow cover different kinds of target:
        // a method of a component, the active state of an object, a number and the Enabled flag.
        wakeUp.OnInit.Invoke();
        Assert.Equal(1, manager.Loaded);
        Assert.False(world.FindByPath("Activities/WakeUp/Door")!.ActiveSelf);
        Assert.Equal(0.5f, manager.TimeScale);
        Assert.False(manager.Enabled);
        wakeUp.OnDone.Invoke();
        wakeUp.OnProgress.Invoke(0.25f);
        // Calls keeps its entries in the order they were made. The 0.25 given to Invoke shows up
        // in the last one, so a hook can pass on the caller's argument.
        Assert.Equal(["hello", "#3", "progress 0.25"], manager.Calls);

        var idle = world.FindByPath("Activities/Idle")!;
        // FindByPath and GetComponent must still find an object that is inactive and a component
        // that is disabled.
        Assert.False(idle.ActiveInHierarchy);
        Assert.False(idle.GetComponent<Activity>()!.Enabled);
    }

    // Each row: a scene body (after "scene: Broken") and the one error it must produce.
    [Theory]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activty
        """, "5:15: A: unknown component type 'Activty'; did you mean 'Activity'?")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields: { Cash: lots }
        """, "6:25: A: field 'Cash' of Activity expects an integer, got 'lots'")]
    [InlineData("""
        objects:
          - name: Managers
          - name: A
            components:
              - type: Activity
                fields: { Door: Managers/HUDD }
        """, "7:25: A: no object at path 'Managers/HUDD'")]
    [InlineData("""
        objects:
          - name: Managers
            components: [{ type: ActivityManager }]
          - name: A
            components:
              - type: Activity
                fields:
                  OnInit:
                    - { target: Managers, component: ActivityManager, method: NextActivityLoad, arg: 1 }
        """, "10:94: A: method 'NextActivityLoad' of ActivityManager takes no argument")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields: { Csh: 1 }
        """, "6:19: A: Activity has no field 'Csh'; did you mean 'Cash'?")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields: { Kind: Walk }
        """, "6:25: A: field 'Kind' of Activity expects one of Chore, Dialogue, Drive, got 'Walk'")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields: { Manager: A }
        """, "6:28: A: field 'Manager' of Activity expects an ActivityManager, but 'A' has none")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields: { Icon: textures/missing.txt }
        """, "6:25: A: no content file 'textures/missing.txt'")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields: { Icon: ../../secret.txt }
        """, "6:25: A: Texture '../../secret.txt': '../../secret.txt' leaves the content folder")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields: { Icon: textures/broken.txt }
        """, "6:25: A: Texture 'textures/broken.txt': not a texture")]
    [InlineData("""
        objects:
          - name: A
            layer: Playr
        """, "4:12: A: 'layer' expects 0 to 31 or a layer name from layers.yaml, got 'Playr'; did you mean 'Player'?")]
    [InlineData("""
        objects:
          - name: A
            positon: [0, 0, 0]
        """, "4:5: A: unknown key 'positon' in an object; did you mean 'position'?")]
    [InlineData("""
        objects:
          - name: A
            position: [0, 0]
        """, "4:15: A: 'position' expects a list of 3 numbers, got a list of 2 items")]
    [InlineData("""
        objects:
          - prefab: Crate
            name: Box
            overrides:
              - { path: Lod, component: Activity, fields: { Cash: 1 } }
        """, "6:17: Box: no object at path 'Lod' in the prefab")]
    [InlineData("""
        objects:
          - prefab: Barrel
        """, "3:13: Barrel: no content file 'prefabs/Barrel.yaml'")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields:
                  OnInit: [{ target: A, component: Activity, method: Launch }]
        """, "7:62: A: Activity has no method 'Launch'")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields:
                  OnInit: [{ target: A, method: SetActive }]
        """, "7:41: A: method 'SetActive' of SceneObject takes an argument (true or false); add 'arg'")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields:
                  OnInit: [{ target: A, component: ActivityManager, method: NextActivityLoad }]
        """, "7:44: A: 'A' has no ActivityManager component")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: Activity, fields: { Cash: 1 }
        """, "5:1: not valid YAML: While parsing a flow mapping,  did not find expected ',' or '}'.")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: Lamp }]
        """, "4:26: A: Lamp needs its field 'Switch' set")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: Lamp, fields: { Switch: ~ } }]
        """, "4:26: A: Lamp needs its field 'Switch' set")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: Lamp, fields: { Switch: B } }]
        """, "4:50: A: no object at path 'B'")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: TextLabel, fields: { fontSize: 20000 } }]
        """, "4:57: A: field 'fontSize' of TextLabel must be from 1 to 256, got '20000'")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: TextLabel, fields: { font: /etc/passwd } }]
        """, "4:53: A: field 'font' of TextLabel: '/etc/passwd' is not a path under the content folder")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: TextLabel, fields: { font: ../../../fonts/x.ttf } }]
        """, "4:53: A: field 'font' of TextLabel: '../../../fonts/x.ttf' leaves the content folder")]
    [InlineData("""
        objects:
          - name: A
            components: [{ type: TextLabel, fields: { font: layers.yaml } }]
        """, "4:53: A: field 'font' of TextLabel: 'layers.yaml' is not a .ttf or .otf file")]
    // A component class that no catalogue holds (a private one: the build-time catalogue cannot
    // name it) is unknown to files, though it is a component with a public constructor.
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Unlisted
        """, "5:15: A: unknown component type 'Unlisted'")]
    [InlineData("""
        objects:
          - name: A
            components:
              - type: Activity
                fields:
                  OnInit: [{ target: A, component: Unlisted, method: Go }]
        """, "7:44: A: unknown component type 'Unlisted'")]
    public void BrokenSceneReportsWhereAndWhat(string body, string expected)
    {
        using var fixture = new SceneFixture();
        fixture.Write("scenes/Broken.yaml", "scene: Broken\n" + body + "\n");
        // The tests that load a new scene by name also list it in build.yaml. Write replaces the
        // whole file, so Good is listed again.
        fixture.Write("scenes/build.yaml", "scenes: [Good, Broken]\n");

        var e = Assert.Throws<ContentException>(() => fixture.Scenes.LoadNow("Broken"));

        // The whole list is compared, so one mistake must give one error and no others that follow
        // from it. A wrong value is reported at the value (6:25 for "lots"), an unknown name at
        // the key (6:19 for "Csh").
        Assert.Equal(["content/scenes/Broken.yaml:" + expected], e.Errors.Select(x => x.ToString()));
    }

    [Fact]
    public void Plain_records_are_built_fresh_from_their_fields_with_hooks_per_entry()
    {
        using var fixture = new SceneFixture();
        fixture.Write("scenes/build.yaml", "scenes: [Good, Talk]\n");
        // Speaker and Focus hold the same text, Mom, but the type of the field decides what it
        // means: one stays text, the other is looked up as an object. Dad has two components
        // without fields, to show what a record looks like when the file says nothing about it.
        fixture.Write("scenes/Talk.yaml", """
            scene: Talk
            objects:
              - name: Managers
                components: [{ type: ActivityManager }]
              - name: Mom
                components:
                  - type: Conversation
                    fields:
                      line:
                        speaker: Mom
                        Focus: Mom
                        Kinds: [Drive, Chore]
                        words: [Hello, Bye]
                        Hooks:
                          - []
                          - [{ target: Managers, component: ActivityManager, method: Say, arg: two }]
              - name: Dad
                components: [{ type: Conversation }, { type: Conversation }]
            """);

        fixture.Scenes.LoadNow("Talk");
        var world = fixture.World;
        var line = world.FindByPath("Mom")!.GetComponent<Conversation>()!.line;
        var dads = new List<Conversation>();
        world.FindByPath("Dad")!.GetComponents(dads);
        // Both records come from defaults, and they must be separate objects; with a shared one, a
        // change to the first conversation would show in the second.
        Assert.NotSame(dads[0].line, dads[1].line);
        // The first entry is an empty list in the file. It still has to give a hook that can be
        // invoked, and one that does nothing.
        line.Hooks[0].Invoke();
        line.Hooks[1].Invoke();

        Assert.Equal("Mom", line.speaker);
        Assert.Equal(["Hello", "Bye"], line.words);
        Assert.Same(world.FindByPath("Mom")!.Transform, line.Focus);
        // The list keeps the order of the file, Drive before Chore, and not the order of the enum
        // names in messages.
        Assert.Equal([ActivityKind.Drive, ActivityKind.Chore], line.Kinds);
        // A single entry proves that the two hook lists were kept apart: the first added nothing
        // and the second ran once.
        Assert.Equal(["two"], world.FindByPath("Managers")!.GetComponent<ActivityManager>()!.Calls);
    }

    [Fact]
    public void An_unknown_field_of_a_record_is_reported()
    {
        using var fixture = new SceneFixture();
        fixture.Write("scenes/build.yaml", "scenes: [Good, Broken]\n");
        fixture.Write("scenes/Broken.yaml", "scene: Broken\nobjects:\n  - name: A\n    components:\n      - type: Conversation\n        fields: { line: { speakr: Mom } }\n");

        var e = Assert.Throws<ContentException>(() => fixture.Scenes.LoadNow("Broken"));

        // The message names the outer field first and then the record type, so the reader can tell
        // which level holds the wrong key.
        Assert.Equal(["content/scenes/Broken.yaml:6:27: A: field 'line' of Conversation: Line has no field 'speakr'; did you mean 'speaker'?"],
            e.Errors.Select(x => x.ToString()));
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_and_nothing_is_built()
    {
        using var fixture = new SceneFixture();
        fixture.Write("scenes/build.yaml", "scenes: [Good, Broken]\n");
        // Four mistakes of different kinds: a value that is no integer, a path to no object, an
        // unknown component type, and a bad value inside a prefab override.
        fixture.Write("scenes/Broken.yaml", """
            scene: Broken
            objects:
              - name: A
                components:
                  - type: Activity
                    fields: { Cash: lots, Door: Nowhere }
                  - type: Activty
              - prefab: Crate
                overrides:
                  - { component: Activity, fields: { Cash: many } }
            """);
        // A good scene is loaded first, so that there is something for the failed load to leave
        // untouched.
        fixture.Scenes.LoadNow("Good");
        int before = fixture.World.RootObjects.Count;

        var e = Assert.Throws<ContentException>(() => fixture.Scenes.LoadNow("Broken"));

        Assert.Equal(4, e.Errors.Count);
        // The bad override belongs to the placed instance. The file gives it no name, so it is
        // reported as Crate.
        Assert.Contains(e.Errors, x => x.Message.Contains("'many'", StringComparison.Ordinal) && x.ObjectPath == "Crate");
        // With the root count unchanged and Good still active, the failed load has neither added
        // its own objects nor unloaded the old scene.
        Assert.Equal(before, fixture.World.RootObjects.Count);
        Assert.Equal("Good", fixture.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Broken_prefab_is_reported_in_its_own_file()
    {
        using var fixture = new SceneFixture();
        // Replaces the Crate prefab that the Good scene places. Lidd names no object in it, so the
        // mistake lies in the prefab and not in a scene.
        fixture.Write("prefabs/Crate.yaml", """
            prefab: Crate
            root:
              name: Crate
              components: [{ type: Activity, fields: { Spot: Lidd } }]
            """);

        // The validator returns its errors where LoadNow throws them, and it goes through prefabs
        // as well as scenes in one run.
        var errors = ContentValidator.Standard().Validate(fixture.Content);

        // Once for the prefab itself, though both it and the scene that places it were checked.
        var lines = errors.Select(x => x.ToString()).ToList();
        Assert.Contains("content/prefabs/Crate.yaml:4:50: Crate: no object at path 'Lidd'", lines);
        Assert.Single(lines, l => l.StartsWith("content/prefabs/", StringComparison.Ordinal));
        // The scene gets an error of its own that points to the prefab, without repeating the
        // details found there.
        Assert.Contains(lines, l => l.StartsWith("content/scenes/Good.yaml:", StringComparison.Ordinal) && l.Contains("Prefab 'prefabs/Crate.yaml' has errors", StringComparison.Ordinal));
    }

    [Fact]
    public void A_field_a_prefab_leaves_empty_is_reported_where_the_scene_places_it_unless_an_override_sets_it()
    {
        using var fixture = new SceneFixture();
        // The prefab leaves the required Switch empty. That alone is no error, because a scene may
        // still fill it in.
        fixture.Write("prefabs/Lamp.yaml", "prefab: Lamp\nroot:\n  name: Lamp\n  components: [{ type: Lamp }]\n");
        fixture.Write("scenes/build.yaml", "scenes: [Good, Lit]\n");
        fixture.Write("scenes/Lit.yaml", """
            scene: Lit
            objects:
              - name: Wall
              - { prefab: Lamp, name: Left }
              - prefab: Lamp
                name: Right
                overrides: [{ component: Lamp, fields: { Switch: Wall } }]
            """);

        var e = Assert.Throws<ContentException>(() => fixture.Scenes.LoadNow("Lit"));

        Assert.Equal(["content/scenes/Lit.yaml:4:15: Left: Lamp needs its field 'Switch' set (from prefab Lamp; set it there or in an override)"],
            e.Errors.Select(x => x.ToString()));
    }

    [Fact]
    public void A_scene_whose_font_atlases_outgrow_the_budget_is_refused()
    {
        using var fixture = new SceneFixture();
        fixture.Write("scenes/build.yaml", "scenes: [Good, Big]\n");
        // Gives three labels the sizes 256, 255 and 254. Each is within the allowed 1 to 256, so
        // no single field is wrong and just the sum can fail. The doubled braces come out as
        // single ones in the YAML.
        fixture.Write("scenes/Big.yaml", "scene: Big\nobjects:\n" + string.Concat(Enumerable.Range(0, 3).Select(i =>
            $"  - {{ name: L{i}, components: [{{ type: TextLabel, fields: {{ fontSize: {256 - i} }} }}] }}\n")));

        var e = Assert.Throws<ContentException>(() => fixture.Scenes.LoadNow("Big"));

        // The total belongs to no single object, so the error stands at 1:1 and names none.
        Assert.Equal(["content/scenes/Big.yaml:1:1: the scene's 3 font sizes take 83.3 MB of glyph atlases; the budget is 64 MB"], e.Errors.Select(x => x.ToString()));
    }

    // Long lists of roots and children are looked up through tables: the first of equal names still wins.
    [Fact]
    public void A_path_names_the_first_of_equal_names_among_many_roots_and_children()
    {
        // Twelve fillers, two roots called Same and Holder make 15 roots, and the first Same has
        // 14 children. Keep both lists long if you change this, or the lookup through tables may
        // no longer be what is tested.
        using var fixture = new SceneFixture();
        var fillers = string.Concat(Enumerable.Range(0, 12).Select(i => $"  - {{ name: Filler{i} }}\n"));
        var children = string.Concat(Enumerable.Range(0, 12).Select(i => $"{{ name: Child{i} }}, "));
        // The tags tell equal names apart. The doubled and the trailing slash in "Same//Dup/" are
        // there on purpose: empty parts of a path must be skipped.
        fixture.Write("scenes/Many.yaml", "scene: Many\nobjects:\n" + fillers
            + "  - { name: Same, tag: First, children: [" + children + "{ name: Dup, tag: First }, { name: Dup, tag: Second }] }\n"
            + "  - { name: Same, tag: Second, children: [{ name: Dup }, { name: Only }] }\n"
            + "  - name: Holder\n    components:\n      - type: Activity\n"
            + "        fields: { Door: Same, Spot: Same//Dup/, Props: [Same/Child11, Filler3] }\n");

        var file = Path.Combine(fixture.Content, "scenes", "Many.yaml");
        // Reads the plan by its path instead of loading the scene by name, so this test leaves
        // build.yaml alone. Read resolves and checks the paths, and Build then makes the objects.
        var roots = ScenePlan.Read(file, new ContentLibrary(fixture.Content)).Build(fixture.World);

        // Holder is the last object in the file, and Build returns the roots in file order.
        var holder = roots[^1].GetComponent<Activity>()!;
        Assert.Equal("First", holder.Door!.Tag);
        // Checks two choices at once: the first Same among the roots and the first Dup among its
        // children. The second Same has an untagged Dup, so a wrong turn there would show.
        Assert.Equal("First", holder.Spot!.SceneObject.Tag);
        Assert.Equal(["Child11", "Filler3"], holder.Props.Select(p => p.Name));
        // The second root of the name is never searched.
        fixture.Write("scenes/Many.yaml", File.ReadAllText(file).Replace("Filler3]", "Same/Only]"));
        // Only exists just under the second Same. The search stops at the first root of that name,
        // so the path fails, and already in Read, before anything is built. A new ContentLibrary
        // reads the changed file from scratch.
        Assert.Contains("no object at path 'Same/Only'", Assert.Throws<ContentException>(() => ScenePlan.Read(file, new ContentLibrary(fixture.Content))).Message);
    }

    /// <summary>
    /// The other tests count on this: if the untouched fixtures had errors of their own, the lists
    /// expected from the validator could not be put down to what a test wrote.
    /// </summary>
    [Fact]
    public void Fixture_content_validates()
    {
        using var fixture = new SceneFixture();

        Assert.Empty(ContentValidator.Standard().Validate(fixture.Content));
    }

    /// <summary>
    /// The rows above refer to this class by its name in text, so renaming it means changing them
    /// too. It has to stay private, since that is what keeps it out of the catalogue.
    /// </summary>
    private sealed class Unlisted : Behaviour
    {
        /// <summary>
        /// Public and without parameters, so the hook row that names it has nothing else wrong and
        /// must fail on the component type alone.
        /// </summary>
        public void Go()
        {
        }
    }
}
