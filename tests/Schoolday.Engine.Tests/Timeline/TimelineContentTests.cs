/*
 * Checks that ContentValidator.Standard() reports a mistake in a timeline at the line where it
 * stands, and reports nothing for a good one. Each test writes the same small stage and one
 * timeline into its own SceneFixture, validates the content folder and reads the findings as text.
 * A timeline names its scene, so its target paths, components and hook methods are looked up in
 * that stage.
 */
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Tests.Scenes;

namespace Schoolday.Engine.Tests.Timeline;

public sealed class TimelineContentTests
{
    /// <summary>
    /// Both objects are at the root, so the path is "Cue" and not "Stage/Cue". Only Managers has an
    /// ActivityManager, which the row that aims a hook at Cue depends on.
    /// </summary>
    private const string Stage = """
        scene: Stage
        objects:
          - name: Cue
          - name: Managers
            components: [{ type: ActivityManager }]
        """;

    // The track starts on line 4.
    [Theory]
    [InlineData("  - kind: activatoin\n    target: Cue\n    clips: [{ start: 0, end: 1 }]", 4, "unknown track kind 'activatoin'; did you mean 'activation'?")]
    [InlineData("  - kind: activation\n    target: Cue\n    clips: [{ start: 0, end: 3 }]", 6, "'end' 3 is outside the timeline (0 to its duration 2)")]
    [InlineData("  - kind: activation\n    target: Stage/Cue\n    clips: [{ start: 0, end: 1 }]", 5, "no object at path 'Stage/Cue' in scene Stage")]
    // A broken track does not hide the paths of the others.
    [InlineData("  - kind: fade\n  - kind: transform\n    target: Camera\n    keys: [{ time: 0, position: [0, 0, 0], rotation: [0, 0, 0] }]", 6, "no object at path 'Camera' in scene Stage")]
    [InlineData("  - kind: signal\n    keys:\n      - { time: 1, hook: [{ target: Cue, component: ActivityManager, method: Say, arg: x }] }", 6, "'Cue' in scene Stage has no ActivityManager component")]
    [InlineData("  - kind: signal\n    keys:\n      - { time: 1, hook: [{ target: Managers, component: ActivityManager, method: Shout }] }", 6, "ActivityManager has no method 'Shout'")]
    [InlineData("  - kind: transform\n    target: Cue\n    keys:\n      - { time: 1, position: [0, 0], rotation: [0, 0, 0] }", 7, "'position' expects a list of 3 numbers")]
    [InlineData("  - kind: transform\n    target: Cue\n    relativeTo: Nobody\n    keys: [{ time: 0, position: [0, 0, 0], rotation: [0, 0, 0] }]", 5, "no object at path 'Nobody' in scene Stage")]
    public void A_broken_timeline_is_a_content_error_at_its_line(string track, int line, string message)
    {
        using var fixture = new SceneFixture();
        fixture.Write("scenes/Stage.yaml", Stage);
        // Three header lines come before the track, so line n of the track text is line n + 3 of
        // the file: the clip with 'end' 3 is on the track's third line and is reported at 6.
        fixture.Write("timelines/Broken.yaml", "scene: Stage\nduration: 2\ntracks:\n" + track + "\n");

        var errors = ContentValidator.Standard().Validate(fixture.Content).Select(e => e.ToString()).ToList();

        // One matching finding is enough and others may stand beside it, as in the row with two
        // broken tracks. The prefix stops after the line number, so the column is left open.
        Assert.Contains(errors, e => e.StartsWith($"content/timelines/Broken.yaml:{line}:", StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_timeline_validates_and_a_scene_may_list_it()
    {
        using var fixture = new SceneFixture();
        // Stage ends without a line break, so the empty first line of this text supplies it.
        // Without it the Director entry would run on from the components line of Managers.
        fixture.Write("scenes/Stage.yaml", Stage + """

              - name: Director
                components: [{ type: TimelinePlayer, fields: { playableAsset: timelines/Good.yaml } }]
            """);
        fixture.Write("timelines/Good.yaml", """
            scene: Stage
            duration: 2
            tracks:
              - kind: activation
                target: Cue
                clips: [{ start: 0, end: 1.9 }]
              - kind: signal
                keys:
                  - { time: 1, hook: [{ target: Managers, component: ActivityManager, method: Say, arg: hi }] }
            """);

        // The whole folder is validated, so this covers the scene and its playableAsset entry as
        // well as the timeline.
        Assert.Empty(ContentValidator.Standard().Validate(fixture.Content));
    }
}
