/*
 * Builds a small content folder with planted mistakes and compares the exact findings of
 * StringTableCheck.Check with a list. xUnit makes a new instance for each test, so the constructor
 * writes a fresh folder and Dispose deletes it. Errors runs one check and turns the
 * ContentException into sorted lines without the folder's random name. The expected lines hold
 * line and column numbers, so an edit to the yaml in the constructor must be matched there.
 */
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.Text;

/// <summary>What validate says of a small content folder of string tables, each finding at its file and line.</summary>
public sealed class StringTableCheckTests : IDisposable
{
    /// <summary>
    /// The Guid keeps tests that run at the same time out of each other's folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "schoolday-strings-" + Guid.NewGuid().ToString("N"));

    public StringTableCheckTests()
    {
        Write("strings/en.yaml", """
            language.name: English
            menu.play: Play
            menu.quit: Quit
            levels.locked: "Finish {0} to open this level"
            menu.old: Nobody shows this
            """);
        // Four differences from English: levels.locked has lost its {0}, menu.old is missing,
        // menu.extra is surplus, and menu.quit has a character outside the font.
        Write("strings/es.yaml", """
            language.name: Español
            menu.play: Jugar
            levels.locked: "Termina el nivel para abrirlo"
            menu.extra: Sobra
            menu.quit: "Salir 中"
            """);
        Write("scenes/Menu.yaml", """
            scene: Menu
            objects:
              - name: Play
                components:
                  - { type: TextLabel, fields: { text: "@menu.play" } }
              - name: Quit
                components:
                  - { type: TextLabel, fields: { text: "@menu.quti" } }
            """);
        // One font that lacks a glyph the Spanish table uses.
        Directory.CreateDirectory(Path.Combine(_root, "fonts"));
        File.Copy(Path.Combine(RepositoryContent.Root, "fonts", "DejaVuSans.ttf"), Path.Combine(_root, "fonts", "Plain.ttf"));
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// No exception means no findings, hence the empty list. The codeIds stand for the ids that the
    /// game's code shows.
    /// </summary>
    private List<string> Errors(string table, params string[] codeIds)
    {
        var content = new ContentLibrary(_root);
        try
        {
            StringTableCheck.Check(content, table, codeIds.ToHashSet());
            return [];
        }
        catch (ContentException e)
        {
            // The folder's name changes on each run, so it is cut: "<folder>/strings/en.yaml:5:1"
            // becomes "strings/en.yaml:5:1". The ordinal sort makes the result independent of the
            // order in which findings are made.
            return e.Errors.Select(error => error.ToString().Replace(Path.GetFileName(_root) + "/", "")).Order(StringComparer.Ordinal).ToList();
        }
    }

    [Fact]
    public void English_is_held_to_what_the_content_and_the_code_show()
    {
        // toast.gone comes only from the code ids, so its finding has no line to point to.
        // language.name is not reported as unused although neither the scene nor the ids name it.
        Assert.Equal(
        [
            "scenes/Menu.yaml:8:44: '@menu.quti' is in no string table (strings/en.yaml lacks it); did you mean 'menu.quit'?",
            "strings/en.yaml: the game's code shows 'toast.gone', which this table lacks",
            "strings/en.yaml:5:1: 'menu.old' is unused: no scene, prefab or code shows it",
        ], Errors("strings/en.yaml", "levels.locked", "menu.quit", "toast.gone"));
    }

    [Fact]
    public void Another_language_is_held_to_English_id_by_id_placeholder_by_placeholder_and_to_the_fonts()
    {
        Assert.Equal(
        [
            "strings/es.yaml:3:1: 'levels.locked' has the placeholders [] where strings/en.yaml:4 has [{0}]",
            "strings/es.yaml:3:1: 'menu.old' is missing (strings/en.yaml:5 has it)",
            "strings/es.yaml:4:1: 'menu.extra' is unused: strings/en.yaml has no such id",
            "strings/es.yaml:5:1: 'menu.quit' has '中' (U+4E2D), which fonts/Plain.ttf cannot draw",
        ], Errors("strings/es.yaml"));
    }

    [Theory]
    [InlineData("{0} of {1}", "{1} de {0}", true)]   // another order is the translator's to choose
    [InlineData("{0} fps", "{0} fps", true)]
    [InlineData("{0} of {1}", "{0} de {0}", false)]
    [InlineData("{0:0.0} s", "{0} s", false)]        // a format is part of the placeholder
    public void Placeholders_compare_as_sets(string english, string other, bool same) =>
        Assert.Equal(same, StringTableCheck.Placeholders(english) == StringTableCheck.Placeholders(other));

    public void Dispose()
    {
        // Directory.Delete throws when the folder does not exist, hence the check.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
