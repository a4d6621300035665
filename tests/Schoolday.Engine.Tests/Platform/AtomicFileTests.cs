/*
 * Checks that AtomicFile replaces a file completely or leaves it as it was. Each test works in its
 * own temporary folder and, after a write, compares both the content and the folder listing, so a
 * forgotten temporary file fails it too.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_write_replaces_the_whole_file_and_makes_its_folder()
    {
        var path = _folder.File("out/state.json");
        // The first content is the longer one, so overwriting in place without truncating would
        // leave a visible tail after "new".
        AtomicFile.WriteAllBytes(path, "old and longer"u8);
        AtomicFile.WriteAllBytes(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["state.json"], Directory.GetFileSystemEntries(_folder.File("out")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_old_file_and_no_temporary()
    {
        var path = _folder.File("state.json");
        AtomicFile.WriteAllBytes(path, "old"u8);

        // The callback fails after part of the data is written; its exception has to reach the
        // caller, after the temporary is removed.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half of the n"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["state.json"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_in_the_way_is_an_error_that_leaves_it_alone()
    {
        var path = _folder.File("taken");
        // The folder gets a child so that deleting or replacing it would show in the last check.
        Directory.CreateDirectory(Path.Combine(path, "inside"));

        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, "x"u8));

        Assert.Contains("is a folder", e.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
    }
}
