/*
 * Feeds damaged or malicious content to ContentValidator and ContentLibrary.Resolve and compares
 * the exact problem they report. Each test builds a content folder with SceneFixture, places the
 * bad file, link or path in it, and expects an error instead of a crash, a hang or a read outside
 * the folder. The private Validate method runs the standard validator over the folder and keeps
 * the errors of one file, shortened to position and message.
 */
using System.Diagnostics;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

/// <summary>
/// The regression corpus of files that once crashed or hung the game: each is one located
/// content error from validate, and validate finishes.
/// </summary>
public sealed class HostileContentTests
{
    /// <summary>
    /// The corpus is read from beside the test assembly, so a new file must also be copied to the
    /// build output.
    /// </summary>
    private static string Corpus(string name) => Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures", "hostile", name);

    // Each row: a corpus file, where it goes in the content folder, and the start of its one error.
    [Theory]
    [InlineData("block-scalar-in-flow-list.yaml", "scenes/Hostile.yaml", "2:12: not valid YAML after this point")]
    [InlineData("document-marker-in-flow-list.yaml", "prefabs/Hostile.yaml", "3:1: not valid YAML")]
    [InlineData("document-end-in-flow-list.clip.yaml", "animation/hostile.clip.yaml", "3:1: not valid YAML")]
    [InlineData("folded-scalar-in-flow-list.controller.yaml", "animation/hostile.controller.yaml", "1:24: not valid YAML after this point")]
    [InlineData("block-scalar-in-flow-list.settings.yaml", "settings.yaml", "1:15: not valid YAML after this point")]
    [InlineData("alias-bomb-as-key.yaml", "scenes/Hostile.yaml", "7:5: aliases expand the file to more than 4,000,000 values")]
    [InlineData("list-as-key.clip.yaml", "animation/hostile.clip.yaml", "3:5: a key must be a plain value, not a list or a mapping")]
    [InlineData("duplicate-key.yaml", "scenes/Hostile.yaml", "3:1: the key 'objects' appears twice in one mapping (first on line 2)")]
    [InlineData("jpeg-bytes.png", "textures/hostile.png", "1:1: Texture ")]
    public void A_hostile_file_is_one_located_error(string corpusFile, string contentPath, string expected)
    {
        using var fixture = new SceneFixture();
        // Creates the target first, hence overwrite below. The corpus file is then copied as raw
        // bytes, which keeps content that is not valid text intact.
        fixture.Write(contentPath, "");
        File.Copy(Corpus(corpusFile), Path.Combine(fixture.Content, contentPath), overwrite: true);

        var errors = Validate(fixture, contentPath);

        // Exactly one error may begin with the expected text, so reporting the same fault twice
        // fails. The end of the message is left open.
        Assert.Single(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Nesting_a_hundred_thousand_levels_deep_stops_at_the_bound()
    {
        using var fixture = new SceneFixture();
        fixture.Write("scenes/Hostile.yaml", "scene: Hostile\nobjects: " + new string('[', 100_000) + new string(']', 100_000) + "\n");

        // The first bracket follows "objects: " and stands in column 10, so bracket number n is in
        // column 10 + n - 1. The error must point at the one numbered MaxYamlDepth; a limit of 50
        // would give column 59.
        Assert.Equal([$"2:{10 + ContentLimits.MaxYamlDepth - 1}: lists and mappings nest deeper than {ContentLimits.MaxYamlDepth} levels"],
            Validate(fixture, "scenes/Hostile.yaml"));
    }

    [Fact]
    public void A_fifo_a_device_link_and_a_link_out_of_the_folder_are_refused_without_being_opened()
    {
        // The test needs the mkfifo command and Unix device paths.
        if (OperatingSystem.IsWindows()) return;
        using var fixture = new SceneFixture();
        var fifo = Path.Combine(fixture.Content, "scenes", "Fifo.yaml");
        // Opening a pipe that has no writer blocks, and /dev/zero never ends, so either would hang
        // a validator that opened the file before looking at its kind.
        using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(fixture.Content, "scenes", "Zero.yaml"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(fixture.Content, "prefabs", "Passwd.yaml"), "/etc/passwd");
        Directory.CreateSymbolicLink(Path.Combine(fixture.Content, "prefabs", "etc"), "/etc");

        Assert.Equal(["1:1: the file is empty or not a regular file"], Validate(fixture, "scenes/Fifo.yaml"));
        Assert.Equal(["1:1: 'scenes/Zero.yaml' links out of the content folder"], Validate(fixture, "scenes/Zero.yaml"));
        Assert.Equal(["1:1: 'prefabs/Passwd.yaml' links out of the content folder"], Validate(fixture, "prefabs/Passwd.yaml"));
        // Here the link is a folder in the middle of the path, and the last part is an ordinary
        // file. Looking at the last part alone would miss it.
        Assert.Equal("'prefabs/etc/hostname' links out of the content folder",
            Assert.Throws<ArgumentException>(() => ContentLibrary.Resolve(fixture.Content, "prefabs/etc/hostname")).Message);
    }

    [Theory]
    [InlineData("/etc/passwd", "'/etc/passwd' is not a path under the content folder")]
    [InlineData("textures/../../outside.png", "'textures/../../outside.png' leaves the content folder")]
    [InlineData("textures/CON.png", "'textures/CON.png' names a device, not a file")]
    [InlineData("nul", "'nul' names a device, not a file")]
    [InlineData("textures/com1.txt", "'textures/com1.txt' names a device, not a file")]
    public void Every_asset_path_passes_one_check(string path, string problem)
    {
        using var fixture = new SceneFixture();

        // The whole message is compared. An ArgumentException given a parameter name appends it to
        // Message, which would fail here.
        Assert.Equal(problem, Assert.Throws<ArgumentException>(() => ContentLibrary.Resolve(fixture.Content, path)).Message);
        // An ordinary path in the same folder must still resolve, so a check that refused
        // everything would not pass.
        Assert.EndsWith(Path.Combine("textures", "wood.txt"), ContentLibrary.Resolve(fixture.Content, "textures/wood.txt"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_list_that_names_files_outside_the_scenes_folder_is_refused()
    {
        using var fixture = new SceneFixture();
        // Good draws no error about its name. The columns point at each bad item: "scenes: [Good,
        // " is 15 characters long, so the second item starts at 16 and the third at 34.
        fixture.Write("scenes/build.yaml", "scenes: [Good, ../prefabs/Crate, nul]\n");

        Assert.Equal(
            ["1:16: '../prefabs/Crate' is not a scene name (a file name in scenes/ without '.yaml')", "1:34: 'nul' is not a scene name (a file name in scenes/ without '.yaml')"],
            Validate(fixture, "scenes/build.yaml"));
    }

    // The errors validate lists for one file, without the file name.
    private static List<string> Validate(SceneFixture fixture, string contentPath)
    {
        // Cuts "content/scenes/build.yaml:1:16: ..." down to "1:16: ...". Errors that belong to
        // other files do not match the prefix and are dropped.
        var prefix = "content/" + contentPath + ":";
        return ContentValidator.Standard().Validate(fixture.Content).Select(e => e.ToString())
            .Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).Select(e => e[prefix.Length..]).ToList();
    }
}
