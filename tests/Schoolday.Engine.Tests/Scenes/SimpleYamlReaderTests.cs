/*
 * Holds SimpleYamlReader.TryRead to YamlFile.ParseGeneral: a null result means the text is left to
 * the general parser, while a tree must match the general one node by node. Hand-written texts, a
 * long mapping, the yaml files of the content folder and randomly damaged pieces of them take the
 * same path: TryRead on the UTF-8 bytes, Ok for the expected tree, then AssertSameTree. The
 * content folder is found by walking up from the test binaries, and its files are only read.
 */
using System.Text;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

/// <summary>
/// The plain reader against the general parser: whatever the plain reader takes, it reads into
/// the same tree (values, quoting, lines and columns); whatever it does not, it leaves whole.
/// </summary>
public sealed class SimpleYamlReaderTests
{
    /// <summary>
    /// Found once for the class. If the search fails, the tests that use it see a
    /// TypeInitializationException wrapped around the DirectoryNotFoundException.
    /// </summary>
    private static readonly string ContentFolder = FindContent();

    private static string FindContent()
    {
        // Parent is null at the root of the drive, which ends the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            // A folder named content counts only if it holds a scenes folder, so one without it
            // nearer the binaries is passed over.
            if (Directory.Exists(Path.Combine(content, "scenes"))) return content;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The file system promises no order, so the paths are sorted. The damage test picks files by
    /// index from a seeded Random, and its picks would differ between machines without the sort.
    /// </summary>
    private static IEnumerable<string> ShippedYaml() =>
        Directory.EnumerateFiles(ContentFolder, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    // Each row: a text and whether the plain reader reads it (the rest go to the general parser).
    [Theory]
    [InlineData("a: 1\nb: two words  \nc: 'it''s'\nd: \"quoted\"\n", true)]
    [InlineData("# comment\n\nlist:\n- a\n-   b # note\n-\n- - x\n  - y\nafter: 1\n", true)]
    [InlineData("objects:\n  - name: A\n    children:\n    - name: B\n      components:\n        - type: T\n          fields: { a: [1, -2.5, 3], b: {}, c: [], d: 'x, y', e: a#b }\n", true)]
    [InlineData("empty:\nnext: # nothing here\nlast:", true)]
    [InlineData("- \n- x\n-\n", true)]
    [InlineData("just a scalar\n", true)]
    [InlineData("[1, [2, {a: b}]]\n", true)]
    [InlineData("key:\n    deep value\nnext: 2\n", true)]
    [InlineData("a: [what?, a?b ?c]\nb: { c: why? }\n", true)]
    [InlineData("a: b\n   \n  # indented comment\nc: d\n", true)]
    [InlineData("größe: [ü, 'ñ', {é: ça}]\nnächste: ja\n", true)]
    [InlineData("a: &x 1\nb: *x\n", false)]
    [InlineData("a: \U0001F600\n", false)]
    [InlineData("a: b\u2028c\n", false)]
    [InlineData("a: !tag 1\n", false)]
    [InlineData("a: |\n  block\n", false)]
    [InlineData("a: \"esc\\n\"\n", false)]
    [InlineData("a: multi\n  line\n", false)]
    [InlineData("a: 1\na: 2\n", false)]
    [InlineData("a: 1\n b: 2\n", false)]
    [InlineData("a: [1,\n 2]\n", false)]
    [InlineData("a: [1, 2,]\n", false)]
    [InlineData("a: b: c\n", false)]
    [InlineData("url: http://example.com\n", false)]
    [InlineData("a:\tb\n", false)]
    [InlineData("a: b\r\nc: d\r\n", false)]
    [InlineData("---\na: b\n", false)]
    [InlineData("'quoted key': 1\n", false)]
    [InlineData("? complex\n: key\n", false)]
    [InlineData("a: {b}\n", false)]
    [InlineData("a: [b: c]\n", false)]
    [InlineData("", false)]
    [InlineData("# only a comment\n", false)]
    public void Reads_the_plain_form_as_the_general_parser_does_and_leaves_the_rest(string text, bool plain)
    {
        var tree = SimpleYamlReader.TryRead(Encoding.UTF8.GetBytes(text));

        // The flag is checked both ways: a row marked false fails if the plain reader takes it,
        // even when its tree would have been right.
        Assert.Equal(plain, tree is not null);
        if (tree is not null) AssertSameTree(Ok(text), tree);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_large_mapping_is_read_whole_and_a_key_repeated_far_down_it_is_left_to_the_general_parser(bool flow)
    {
        // Writes 41 keys: key0 to key39 and then the one given. The flow form is a single line, "{
        // key0: 1, key1: 1, ... }"; the block form puts each key on its own line.
        string Mapping(string last)
        {
            var keys = Enumerable.Range(0, 40).Select(i => $"key{i}").Append(last).ToArray();
            return flow ? "{ " + string.Join(", ", keys.Select(k => k + ": 1")) + " }\n" : string.Concat(keys.Select(k => k + ": 1\n"));
        }

        // key3 stands at index 3 and again at index 40, with 36 other keys between, so a check
        // against only the nearest keys would miss the repeat.
        Assert.Null(SimpleYamlReader.TryRead(Encoding.UTF8.GetBytes(Mapping("key3"))));
        AssertSameTree(Ok(Mapping("last")), SimpleYamlReader.TryRead(Encoding.UTF8.GetBytes(Mapping("last")))!);
    }

    [Fact]
    public void Every_shipped_file_it_reads_is_the_same_tree_and_every_scene_is_read_by_it()
    {
        foreach (var path in ShippedYaml())
        {
            var text = File.ReadAllText(path);
            var tree = SimpleYamlReader.TryRead(Encoding.UTF8.GetBytes(text));
            // Files directly in a folder named scenes must be read by the plain reader. Other
            // files may come back null and are then not compared.
            if (Path.GetFileName(Path.GetDirectoryName(path)) == "scenes") Assert.True(tree is not null, $"{path} is not read by the plain reader");
            if (tree is not null) AssertSameTree(Ok(text), tree);
        }
    }

    // Pieces of the shipped files, damaged at random: whenever the plain reader still takes one,
    // the general parser reads it without an error into the same tree.
    [Fact]
    public void Damaged_pieces_of_shipped_files_are_read_the_same_or_left_to_the_general_parser()
    {
        // The seed is fixed, so a failing round comes back on the next run as long as the yaml
        // files stay the same.
        var random = new Random(33);
        // ReadAllLines drops the line ends and the pieces are joined again with '\n' alone. With
        // carriage returns kept, the plain reader would leave the pieces unread, as the "\r\n" row
        // above shows.
        var files = ShippedYaml().Select(p => File.ReadAllLines(p)).Where(l => l.Length > 0).ToArray();
        // Mostly characters with a meaning in YAML, so that one insert can change the structure
        // and not just a word.
        const string Significant = " :-#[]{},'\"&*!|>?%@`\n\\\tx0é\u00a0";
        int taken = 0;
        for (int round = 0; round < 20000; round++)
        {
            var lines = files[random.Next(files.Length)];
            // The piece may begin in the middle of a nested block, so its first line can be
            // indented. It runs for 1 to 30 lines, or fewer where the file ends.
            int from = random.Next(lines.Length);
            var text = new StringBuilder(string.Join('\n', lines.Skip(from).Take(1 + random.Next(30))) + "\n");
            // One to three edits. The length is checked each time because removals can empty a
            // short piece, which would leave no character to index.
            for (int edits = 1 + random.Next(3); edits > 0 && text.Length > 0; edits--)
            {
                int at = random.Next(text.Length);
                switch (random.Next(3))
                {
                    case 0: text.Remove(at, 1); break;
                    case 1: text.Insert(at, Significant[random.Next(Significant.Length)]); break;
                    // Two spaces at the start of a line shift its indentation, and elsewhere they
                    // widen a gap.
                    default: text.Insert(at, "  "); break;
                }
            }
            var damaged = text.ToString();
            if (SimpleYamlReader.TryRead(Encoding.UTF8.GetBytes(damaged)) is not { } tree) continue;
            taken++;
            try
            {
                AssertSameTree(Ok(damaged), tree);
            }
            catch (Exception e) when (e is Xunit.Sdk.XunitException)
            {
                // The damaged text is added to the message because it exists nowhere else. A
                // refusal by the general parser arrives here too, since Ok reports it through an
                // assertion.
                throw new Xunit.Sdk.XunitException($"{e.Message}\nin this text:\n{damaged}");
            }
        }
        // Most damage leaves the plain form; enough of it stays plain to compare.
        Assert.InRange(taken, 2000, 20000);
    }

    /// <summary>
    /// Gives the expected tree, and fails the test if the general parser finds errors: the plain
    /// reader must not accept what the general one refuses.
    /// </summary>
    private static ContentNode Ok(string text)
    {
        var general = YamlFile.ParseGeneral(text, "test.yaml");
        Assert.True(!general.HasErrors, $"the general parser refuses what the plain reader read: {string.Join("; ", general.Errors)}\n{text}");
        return general.Root!;
    }

    private static void AssertSameTree(ContentNode expected, ContentNode actual)
    {
        // Comparing the runtime types first is what makes the casts below succeed, and the line
        // and column are compared for every node on the way down.
        Assert.Equal((expected.GetType(), expected.Line, expected.Column), (actual.GetType(), actual.Line, actual.Column));
        switch (expected)
        {
            case ContentScalar s:
                var a = (ContentScalar)actual;
                // IsPlain tells 1 from '1': the values are equal as text, but only the first is
                // unquoted.
                Assert.Equal((s.Value, s.IsPlain), (a.Value, a.IsPlain));
                break;
            case ContentList list:
                var other = (ContentList)actual;
                // The counts are compared before the loop so that a shorter list fails here and
                // not with an index out of range.
                Assert.Equal(list.Count, other.Count);
                for (int i = 0; i < list.Count; i++) AssertSameTree(list[i], other[i]);
                break;
            case ContentMap map:
                var pairs = ((ContentMap)actual).Children;
                Assert.Equal(map.Count, pairs.Count);
                // Pairs are matched by position, so the same keys in another order count as a
                // difference. Keys are nodes as well and have their own line, column and quoting
                // checked.
                for (int i = 0; i < map.Count; i++)
                {
                    AssertSameTree(map.Children[i].Key, pairs[i].Key);
                    AssertSameTree(map.Children[i].Value, pairs[i].Value);
                }
                break;
        }
    }
}
