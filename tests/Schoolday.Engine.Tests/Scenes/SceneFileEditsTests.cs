/*
 * Checks that SceneFileEdits.Apply writes changed values into the YAML text of a scene and leaves
 * the text around them alone. Both tests hand it the constant Scene, an array of edits and an
 * empty list that collects a reason for an edit it could not make. The theory takes its rows from
 * Cases, looks for one expected piece of text and parses the result again. The fact mixes three
 * edits the scene cannot hold with one it can.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

public class SceneFileEditsTests
{
    /// <summary>
    /// The eight spaces before the closing quotes are stripped from the text, so the expected
    /// pieces count from there: Speed stands 18 spaces in here and 10 in the result.
    /// </summary>
    private const string Scene = """
        # The test scene.
        scene: Test
        objects:
          - name: Managers
            components:
              # the clock
              - type: Clock
                fields:
                  Speed: 1        # real time
                  Label: "day"
              - type: Bell
                fields: { Loud: false }
              - type: Empty
          - name: House
            position: [0, 0, 0]
            children:
              - name: Door
                components:
                  - type: Hinge
          - prefab: Player
            position: [1, 0, 2]
          - prefab: places/Town
            name: Town
            overrides:
              - { path: Car, component: Engine, fields: { Power: 3 } }
        """;

    /// <summary>
    /// An edit is an object path, a component type (null for a key of the object itself), the key
    /// and the new value. Where an expected piece runs over a line break it also pins the place of
    /// the new key, such as Hands straight after Label.
    /// </summary>
    public static TheoryData<string, FieldEdit[], string> Cases => new()
    {
        // A value the file gives is replaced where it stands; its comment stays.
        { "replace a block field", [new("Managers", "Clock", "Speed", 2.5f)], "          Speed: 2.5        # real time" },
        { "replace text", [new("Managers", "Clock", "Label", "night \"late\"")], "          Label: \"night \\\"late\\\"\"" },
        // A new key joins its mapping in the mapping's style.
        { "add to a block mapping", [new("Managers", "Clock", "Hands", 2)], "          Label: \"day\"\n          Hands: 2\n" },
        { "add two to a flow mapping", [new("Managers", "Bell", "Loud", true), new("Managers", "Bell", "Tone", new Vector3(1, 0.5f, 0))], "        fields: { Loud: true, Tone: [1, 0.5, 0] }" },
        { "a component without fields", [new("Managers", "Empty", "On", true)], "      - type: Empty\n        fields: { On: true }\n" },
        { "a child's component", [new("House/Door", "Hinge", "Angle", 90f)], "          - type: Hinge\n            fields: { Angle: 90 }\n" },
        { "an object's own key", [new("House", null, "position", new Vector3(1, 2, 3))], "    position: [1, 2, 3]\n" },
        { "a colour", [new("House", null, "tint", new Color(1, 0, 0))], "          - type: Hinge\n    tint: [1, 0, 0]\n" },
        // Objects a prefab places change through the scene's overrides of it.
        { "a new override", [new("Player", "Walker", "Speed", 2f)], "    position: [1, 0, 2]\n    overrides:\n      - { path: \"\", component: Walker, fields: { Speed: 2 } }\n" },
        { "an existing override", [new("Town/Car", "Engine", "Power", 5)], "{ path: Car, component: Engine, fields: { Power: 5 } }" },
        { "another override", [new("Town/Car/Wheel", "Tyre", "Grip", 0.8f)], "fields: { Power: 3 } }\n      - { path: \"Car/Wheel\", component: Tyre, fields: { Grip: 0.8 } }" },
        { "an instance's placement", [new("Player", null, "position", Vector3.Zero)], "  - prefab: Player\n    position: [0, 0, 0]\n" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changed_values_go_into_the_file_and_nothing_else_changes(string what, FieldEdit[] edits, string expected)
    {
        var skipped = new List<string>();
        string result = SceneFileEdits.Apply(Scene, edits, skipped);

        Assert.True(skipped.Count == 0, what + ": " + string.Join("; ", skipped));
        Assert.Contains(expected, result);
        // The right piece of text could still sit in broken YAML, so the whole result has to parse
        // too.
        var parsed = YamlFile.ParseText(result, "scenes/Test.yaml");
        Assert.False(parsed.HasErrors, string.Join("; ", parsed.Errors));
        // The file's comments stay where they were.
        Assert.Contains("# The test scene.\nscene: Test\n", result);
        Assert.Contains("    components:\n      # the clock\n      - type: Clock\n", result);
    }

    [Fact]
    public void An_edit_the_file_cannot_hold_is_named_and_the_rest_still_written()
    {
        var skipped = new List<string>();
        // The good edit comes last, so Speed changes just when Apply carries on past the three
        // failures.
        string result = SceneFileEdits.Apply(Scene,
            [new("Spawned/Ball", "Body", "Mass", 2f), new("Managers", "Missing", "X", 1), new("Town/Car", null, "position", Vector3.One), new("Managers", "Clock", "Speed", 3f)],
            skipped);

        // The reasons come in the order of the edits. Town/Car takes component overrides, as a row
        // of Cases shows, but its position is refused.
        Assert.Equal(["Spawned/Ball: not in the scene file", "Managers: no Missing in the scene file", "Town/Car.position: placed by its prefab"], skipped);
        Assert.Contains("Speed: 3        # real time", result);
    }
}
