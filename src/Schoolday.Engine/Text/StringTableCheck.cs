using System.Text.RegularExpressions;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Text;

/// <summary>
/// What <c>validate</c> holds the string tables to, each finding at a file and line: an id that
/// content or code shows but a table lacks, an id nothing shows, a placeholder ({0}) that one
/// language has and another has not, and a character no font of content/fonts/ can draw.
/// </summary>
public static partial class StringTableCheck
{
    /// <summary>Checks every table of content/strings/ against the ids the content and <paramref name="codeIds"/> show.</summary>
    public static void AddTo(ContentValidator validator, IEnumerable<string> codeIds)
    {
        var code = codeIds.ToHashSet(StringComparer.Ordinal);
        validator.AddKind(Strings.Folder, "*.yaml", (content, path) => Check(content, path, code));
    }

    /// <summary>The problems of one table; throws <see cref="ContentException"/> with all of them.</summary>
    public static void Check(ContentLibrary content, string path, IReadOnlySet<string> codeIds)
    {
        var full = content.FullPath(path);
        var table = StringTable.Read(full, content.DisplayPath(full));
        var errors = new List<ContentError>();
        var englishPath = content.FullPath(Strings.Folder + "/" + Strings.English + ".yaml");
        if (table.Language == Strings.English)
        {
            CheckReference(content, table, codeIds, errors);
        }
        else if (!File.Exists(englishPath))
        {
            errors.Add(new ContentError(table.DisplayPath, 0, 0, "", $"there is no {Strings.Folder}/{Strings.English}.yaml for this table to follow"));
        }
        else
        {
            CheckTranslation(table, StringTable.Read(englishPath, content.DisplayPath(englishPath)), errors);
        }
        CheckGlyphs(content, table, errors);
        if (errors.Count > 0) throw new ContentException(errors);
    }

    // English is the reference: every id shown must be in it, and every id in it must be shown.
    private static void CheckReference(ContentLibrary content, StringTable english, IReadOnlySet<string> codeIds, List<ContentError> errors)
    {
        var used = new HashSet<string>(codeIds, StringComparer.Ordinal);
        foreach (var (id, file, line, column) in ContentIds(content))
        {
            used.Add(id);
            if (!english.Contains(id))
                errors.Add(new ContentError(file, line, column, "", $"'{Strings.IdMark}{id}' is in no string table ({english.DisplayPath} lacks it)" + EditDistance.Hint(id, english.Ids)));
        }
        foreach (var id in codeIds.Order(StringComparer.Ordinal))
        {
            if (!english.Contains(id)) errors.Add(new ContentError(english.DisplayPath, 0, 0, "", $"the game's code shows '{id}', which this table lacks"));
        }
        foreach (var id in english.Ids)
        {
            if (id != Strings.NameId && !used.Contains(id))
                errors.Add(new ContentError(english.DisplayPath, english.LineOf(id), 1, "", $"'{id}' is unused: no scene, prefab or code shows it"));
        }
    }

    private static void CheckTranslation(StringTable table, StringTable english, List<ContentError> errors)
    {
        int before = 1;
        foreach (var id in english.Ids)
        {
            if (!table.TryGet(id, out var text))
            {
                // Said where it belongs: after the id that comes before it in English.
                errors.Add(new ContentError(table.DisplayPath, before, 1, "", $"'{id}' is missing ({english.DisplayPath}:{english.LineOf(id)} has it)"));
                continue;
            }
            before = table.LineOf(id);
            english.TryGet(id, out var reference);
            string want = Placeholders(reference!), have = Placeholders(text);
            if (want != have)
                errors.Add(new ContentError(table.DisplayPath, table.LineOf(id), 1, "", $"'{id}' has the placeholders [{have}] where {english.DisplayPath}:{english.LineOf(id)} has [{want}]"));
        }
        foreach (var id in table.Ids)
        {
            if (!english.Contains(id))
                errors.Add(new ContentError(table.DisplayPath, table.LineOf(id), 1, "", $"'{id}' is unused: {english.DisplayPath} has no such id" + EditDistance.Hint(id, english.Ids)));
        }
    }

    private static void CheckGlyphs(ContentLibrary content, StringTable table, List<ContentError> errors)
    {
        var fontFolder = Path.Combine(content.Root, "fonts");
        if (!Directory.Exists(fontFolder)) return;
        var fonts = Directory.GetFiles(fontFolder).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal).Select(f => (Name: "fonts/" + Path.GetFileName(f), Metrics: FontMetrics.Read(f))).ToList();
        foreach (var id in table.Ids)
        {
            table.TryGet(id, out var text);
            foreach (var rune in text!.EnumerateRunes())
            {
                if (rune.Value < 32) continue;
                var lacking = fonts.Where(f => !f.Metrics.Covers(rune.Value)).Select(f => f.Name).ToList();
                if (lacking.Count > 0)
                    errors.Add(new ContentError(table.DisplayPath, table.LineOf(id), 1, "", $"'{id}' has '{rune}' (U+{rune.Value:X4}), which {string.Join(" and ", lacking)} cannot draw"));
            }
        }
    }

    /// <summary>The placeholders of a text, sorted ("{0} {1}"), so that two languages can be compared whatever their word order.</summary>
    public static string Placeholders(string text) =>
        string.Join(" ", PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>Every "@id" in the content's YAML files outside strings/, with where it stands.</summary>
    public static IEnumerable<(string Id, string File, int Line, int Column)> ContentIds(ContentLibrary content)
    {
        var strings = Path.Combine(content.Root, Strings.Folder) + Path.DirectorySeparatorChar;
        foreach (var full in Directory.GetFiles(content.Root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (full.StartsWith(strings, StringComparison.Ordinal)) continue;
            var file = YamlFile.Parse(full, content.DisplayPath(full), emptyIsError: false);
            if (file.Root is null) continue;
            var found = new List<(string, string, int, int)>();
            Collect(file.Root, file.Path, found);
            foreach (var item in found) yield return item;
        }
    }

    private static void Collect(ContentNode node, string file, List<(string, string, int, int)> found)
    {
        switch (node)
        {
            case ContentScalar scalar when Strings.IdOf(scalar.Value) is { } id:
                found.Add((id, file, scalar.Line, scalar.Column));
                break;
            case ContentList list:
                foreach (var child in list) Collect(child, file, found);
                break;
            case ContentMap map:
                foreach (var (_, value) in map.Children) Collect(value, file, found);
                break;
        }
    }

    [GeneratedRegex(@"\{\d+(?:[,:][^}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
