/*
 * Checks how files in the data folder are read, appended to, rotated, swept and named when an
 * earlier run or another program left something unexpected there. Tests plant the odd state in a
 * temporary folder, call DataFile, RotatingLogFile or EngineLog, and then inspect the disk or the
 * log. A second folder holds what must stay untouched when a link points out of the first.
 */
using System.Diagnostics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Engine.Tests.Platform;

// What may stand at a data-folder file's name between runs, and what the game does with it.
public sealed class DataFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// Puts the given kind of thing at the name and returns its path. An unknown kind plants
    /// nothing, so a new row needs a case here.
    /// </summary>
    private string Plant(string kind, string name)
    {
        var path = _folder.File(name);
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path])!) mkfifo.WaitForExit();
                break;
            case "link":
                // The target lies in the other folder and has known content, so a write that
                // follows the link can be detected.
                File.WriteAllText(_outside.File("target"), "outside\n");
                File.CreateSymbolicLink(path, _outside.File("target"));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
        }
        return path;
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("folder")]
    [InlineData("empty")]
    public void Nothing_but_a_plain_file_is_read_and_appending_never_writes_through_what_stands_there(string kind)
    {
        // Windows has no mkfifo program to plant this kind with.
        if (kind == "fifo" && OperatingSystem.IsWindows()) return;
        var path = Plant(kind, "engine.log");

        // An empty file counts as not regular as well, so it reads as null just like the link and
        // the folder.
        Assert.False(DataFile.IsRegularFile(path));
        // Opening a fifo for reading blocks until a writer appears, so the kind has to be checked
        // before the open or this call would hang.
        Assert.Null(DataFile.ReadBytes(path, 1024));
        if (kind == "folder")
        {
            // A folder is not replaced: the append fails with an IOException.
            Assert.Throws<IOException>(() => DataFile.OpenAppend(path).Dispose());
            return;
        }
        // For the other kinds, OpenAppend leaves a plain file that holds just this line.
        using (var stream = DataFile.OpenAppend(path)) stream.Write("line\n"u8);

        Assert.Equal("line\n", File.ReadAllText(path));
        Assert.True(DataFile.IsRegularFile(path));
        // The unchanged target shows that the link itself was replaced and not written through.
        if (kind == "link") Assert.Equal("outside\n", File.ReadAllText(_outside.File("target")));
    }

    [Fact]
    public void A_file_beyond_its_bound_is_refused_without_being_read()
    {
        var path = _folder.File("window.json");
        // SetLength gives the file a length of 4 GiB without writing data, far over the 4096-byte
        // bound and more than a single byte array can hold.
        using (var stream = File.Create(path)) stream.SetLength(1L << 32);

        Assert.Throws<InvalidDataException>(() => DataFile.ReadBytes(path, 4096));
    }

    [Fact]
    public void A_last_line_cut_short_by_a_kill_is_ended_before_the_next_one()
    {
        var path = _folder.File("analytics.jsonl");
        File.WriteAllText(path, "{\"name\":\"a\"}\n{\"name\":\"tor");

        // OpenAppend finds no line break at the end and adds one first, so the torn record spoils
        // its own line and not the new one.
        using (var stream = DataFile.OpenAppend(path)) stream.Write("{\"name\":\"b\"}\n"u8);

        Assert.Equal(["{\"name\":\"a\"}", "{\"name\":\"tor", "{\"name\":\"b\"}", ""], File.ReadAllText(path).Split('\n'));
    }

    [Fact]
    public void The_engine_log_file_moves_aside_at_its_cap_replacing_the_one_before()
    {
        var path = _folder.File("engine.log");
        var previous = _folder.File("engine.1.log");
        File.WriteAllText(previous, "oldest\n");
        var log = new EngineLog { Console = false };
        RotatingLogFile.AddTo(log, path, previous);
        var line = new string('x', 1000);

        // 2,500 lines of 1,000 characters plus a line break come to at least 2,502,500 bytes,
        // enough to pass the cap.
        for (int i = 0; i < 2_500; i++) log.Info(line);
        log.Dispose();

        Assert.InRange(new FileInfo(path).Length, 1, RotatingLogFile.MaxBytes);
        // A line takes 1,001 bytes, so the file moves aside when the next line would no longer
        // fit, leaving less than about one line unused.
        Assert.InRange(new FileInfo(previous).Length, RotatingLogFile.MaxBytes - 1001, RotatingLogFile.MaxBytes);
        Assert.DoesNotContain("oldest", File.ReadAllText(previous), StringComparison.Ordinal);
    }

    [Fact]
    public void Leftovers_of_a_killed_run_are_swept_and_a_write_in_progress_is_not()
    {
        Directory.CreateDirectory(_folder.File("plans"));
        // One leftover sits in a subfolder, so the sweep has to descend to reach the expected
        // count of 2.
        string[] old = [_folder.File(".window.json" + AtomicFile.TemporaryMark + "1a2b"), _folder.File("plans/.GamePlay-AB.plan" + AtomicFile.TemporaryMark + "3c")];
        var fresh = _folder.File(".prefs-export" + AtomicFile.TemporaryMark + "9f");
        foreach (var file in old.Append(fresh)) File.WriteAllText(file, "half");
        // Set after the content is written, since writing resets the time. An hour is past the
        // one-minute age limit, while the fresh file stays below it.
        foreach (var file in old) File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(_folder.File("window.json"), "{}");

        int swept = DataFile.SweepLeftovers(_folder.Path, TimeSpan.FromMinutes(1), new EngineLog { Console = false });

        Assert.Equal(2, swept);
        Assert.All(old, file => Assert.False(File.Exists(file)));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(_folder.File("window.json")));
    }

    /// <summary>
    /// NameInFolder returns null for a refused name. Absolute paths, separators, "..", the empty
    /// name and a dot-led temporary name are refused.
    /// </summary>
    [Theory]
    [InlineData("more-apps.json", true)]
    [InlineData("/tmp/more-apps.json", false)]
    [InlineData("../more-apps.json", false)]
    [InlineData("cache/more-apps.json", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData(".more-apps.json.tmp-1", false)]
    public void A_setting_may_name_only_a_file_directly_in_the_data_folder(string name, bool accepted) =>
        Assert.Equal(accepted, DataFile.NameInFolder(name) is not null);

    [Fact]
    public void Log_lines_carry_no_control_characters_from_what_they_quote()
    {
        var log = new EngineLog { Console = false };

        log.Warning("icon: bad\0header\u0001");

        // Each control character becomes one U+FFFD, so the text keeps its length and its place is
        // visible.
        Assert.Equal("icon: bad\uFFFDheader\uFFFD", log.Messages().Single());
    }
}
