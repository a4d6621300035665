/*
 * Damages one text in a temporary copy of the repository's content, validates a file of that copy
 * and expects an error located in the named file, then restores the text. The copy is a class
 * fixture shared by the cases, so each must leave it as it found it; xUnit runs the tests of one
 * class one after another, so two damages never overlap. The closing fact runs the same checks on
 * the undamaged scene and expects no errors.
 */
using Schoolday.Engine.Scenes;
using Schoolday.Game.Interaction;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Interaction;

/// <summary>A copy of the shipped content that one case at a time damages and puts back.</summary>
public sealed class DamagedContent : IDisposable
{
    public DamagedContent()
    {
        foreach (var file in Directory.GetFiles(RepositoryContent.Root, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, so names such as
            // "timelines/sleeping.yaml" resolve under the copy's root as they do under the real
            // one.
            var target = Path.Combine(Root, Path.GetRelativePath(RepositoryContent.Root, file));
            // File.Copy does not create folders; CreateDirectory does nothing when the folder is
            // already there.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Property initialisers run before the constructor body, so the copy loop can already use this
    /// path. The GUID keeps test runs on one machine out of each other's folders.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "schoolday-damaged-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

// Content that reads well but leaves a level impossible (or the game unable to show it) is a
// validate error at the line that says so.
public sealed class LevelContentCheckTests(DamagedContent content) : IClassFixture<DamagedContent>
{
    /// <summary>
    /// The damaged file and the validated file can differ: a broken slot in
    /// prefabs/levels/Class.yaml is found by validating scenes/GamePlay.yaml, and the error is
    /// expected in the scene file.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Cases => new()
    {
        // damaged file, text replaced (everywhere it stands), replacement, file validated, file of the error, words of the error
        { "timelines/sleeping.yaml", "position: [-5.7, 0, 4.2], rotation: [0, -90, 0]", "position: [1e30, 0, 4.2], rotation: [0, -90, 0]",
            "timelines/sleeping.yaml", "timelines/sleeping.yaml", "farther than" },
        { "timelines/sleeping.yaml", "duration: 10", "duration: 1e9", "timelines/sleeping.yaml", "timelines/sleeping.yaml", "'duration' must be" },
        { "timelines/sleeping.yaml", "clip: animation/idle.clip.yaml }", "clip: animation/idle.clip.yaml, speed: 0 }",
            "timelines/sleeping.yaml", "timelines/sleeping.yaml", "'speed' must be" },
        { "timelines/sleeping.yaml", "target: Activities/Bedtime/Level/SleepCutscene", "target: Activities/Bedtime/Level/Blanket",
            "scenes/GamePlay.yaml", "scenes/GamePlay.yaml", "cutscene 2 (sleeping, timelines/sleeping.yaml) has no activation track" },
        { "prefabs/levels/Class.yaml", "PuzzleContainer: PuzzleUI/Puzzle/Pictures", "PuzzleContainer: PuzzleUI/Puzzle/Pictures\n                TotalPuzzlePieces: 0",
            "scenes/GamePlay.yaml", "scenes/GamePlay.yaml", "'TotalPuzzlePieces' is 0" },
        { "prefabs/levels/Class.yaml", "DropeZone: PuzzleUI/Puzzle/Board/Slot3", "DropeZone: PuzzleUI/Puzzle/Board/Slot9",
            "scenes/GamePlay.yaml", "scenes/GamePlay.yaml", "a slot takes one piece" },
        { "prefabs/levels/Class.yaml", "fields: { DropeZone: PuzzleUI/Puzzle/Board/Slot3 }", "fields: {}",
            "scenes/GamePlay.yaml", "scenes/GamePlay.yaml", "has no 'DropeZone'" },
        { "scenes/GamePlay.yaml", "name: Cutscenes", "name: Cutscenes\n    position: [0, -1e30, 0]", "scenes/GamePlay.yaml", "scenes/GamePlay.yaml", "is beyond" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damaged_content_that_leaves_a_level_unfinishable_is_a_located_validate_error(
        string damaged, string text, string replacement, string validated, string errorFile, string words)
    {
        var path = Path.Combine(content.Root, damaged);
        var original = File.ReadAllText(path);
        // Without this a case whose text has since changed in the content would replace nothing,
        // and fail later as if the check were missing.
        Assert.Contains(text, original, StringComparison.Ordinal);
        File.WriteAllText(path, original.Replace(text, replacement, StringComparison.Ordinal));
        // The restore has to happen even when an assertion throws, or the damage would leak into
        // the cases that follow.
        try
        {
            var validator = ContentValidator.Standard();
            LevelContentChecks.AddTo(validator);

            var errors = validator.ValidateFile(content.Root, validated);

            // A text repeated in the file is damaged at each place, and each place is reported.
            var found = errors.Where(e => e.Message.Contains(words, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(found);
            Assert.All(found, error =>
            {
                Assert.EndsWith(errorFile, error.File, StringComparison.Ordinal);
                // A line of zero or less counts as an error without a place in the file.
                Assert.True(error.Line > 0, $"unlocated: {error}");
            });
        }
        finally
        {
            File.WriteAllText(path, original);
        }
    }

    [Fact]
    public void The_shipped_levels_pass_the_checks()
    {
        var validator = ContentValidator.Standard();
        LevelContentChecks.AddTo(validator);

        // Validates the shared copy, so it also depends on each damaging case having restored its
        // file.
        Assert.Empty(validator.ValidateFile(content.Root, "scenes/GamePlay.yaml"));
    }
}
