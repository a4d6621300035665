using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Text;

/// <summary>
/// The string tables under content/strings/ and the language the player reads. Every word on
/// screen is looked up here by id; the English table is the reference every other one follows and
/// what an id missing from the language in use falls back to. Log lines, object paths and
/// preference keys never go through it.
/// </summary>
public sealed class Strings
{
    /// <summary>The tables' folder under content/.</summary>
    public const string Folder = "strings";

    /// <summary>The reference language, and the one used when nothing else fits.</summary>
    public const string English = "en";

    /// <summary>The deployment setting that picks the language of a run (--set language=es).</summary>
    public const string Setting = "language";

    /// <summary>The preference key that keeps the player's choice.</summary>
    public const string PreferenceKey = "Language";

    /// <summary>The id every table gives its own language's name under ("English", "Español").</summary>
    public const string NameId = "language.name";

    /// <summary>Marks text in content that is an id to look up ("@menu.play").</summary>
    public const char IdMark = '@';

    private readonly Dictionary<string, StringTable> _tables;
    private readonly StringTable _english;
    private readonly EngineLog? _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private StringTable _current;

    public Strings(IEnumerable<StringTable> tables, EngineLog? log = null)
    {
        _tables = tables.ToDictionary(t => t.Language, StringComparer.Ordinal);
        _english = _tables.GetValueOrDefault(English) ?? StringTable.Of(English, []);
        _tables[English] = _english;
        _tables[PseudoLanguage.Code] = PseudoLanguage.From(_english);
        _current = _english;
        _log = log;
        Languages = _tables.Keys.Where(k => k != PseudoLanguage.Code).OrderBy(k => k == English ? "" : k, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The languages players can choose, English first.</summary>
    public IReadOnlyList<string> Languages { get; }

    /// <summary>The language in use.</summary>
    public string Language => _current.Language;

    /// <summary>Goes up each time the language changes (labels that show an id follow it).</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the language changed, for text made from ids that no label keeps (a formatted clock).</summary>
    public event Action? LanguageChanged;

    /// <summary>Whether a code names a table (the pseudo-language included).</summary>
    public bool Knows(string code) => _tables.ContainsKey(code);

    /// <summary>Every table, the pseudo-language included.</summary>
    public IEnumerable<StringTable> Tables => _tables.Values;

    /// <summary>Switches to a language; false (nothing changes) when there is no table for it.</summary>
    public bool Use(string code)
    {
        if (!_tables.TryGetValue(code, out var table)) return false;
        if (table == _current) return true;
        _current = table;
        Version++;
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>The text of an id in the language in use, else in English, else the id itself (said once in the log).</summary>
    public string Get(string id)
    {
        if (_current.TryGet(id, out var text) || _english.TryGet(id, out text)) return text;
        if (_reported.Add(id)) _log?.Warning($"String '{id}' is in no string table; showing the id");
        return id;
    }

    /// <summary>The English text of an id (log lines stay English whatever the player reads).</summary>
    public string InEnglish(string id) => _english.TryGet(id, out var text) ? text : id;

    /// <summary>The text of an id with its {0}, {1} … filled in.</summary>
    public string Format(string id, params object?[] values) => string.Format(CultureInfo.InvariantCulture, Get(id), values);

    /// <summary>Content text as shown: "@id" is looked up, anything else is shown as written.</summary>
    public string Resolve(string text) => IdOf(text) is { } id ? Get(id) : text;

    /// <summary>The id a content text refers to ("@menu.play" is menu.play), or null for plain text.</summary>
    public static string? IdOf(string text) =>
        text.Length > 1 && text[0] == IdMark && StringTable.IsId(text.AsSpan(1)) ? text[1..] : null;

    /// <summary>A language's own name ("Español"), for the choice in the settings.</summary>
    public string NameOf(string code) =>
        _tables.TryGetValue(code, out var table) && table.TryGet(NameId, out var name) ? name : code;

    /// <summary>The shipped language closest to a language tag: its own ("es-MX" finds "es"), else English.</summary>
    public string Match(string tag)
    {
        for (string code = tag.Replace('_', '-').ToLowerInvariant(); code.Length > 0; code = code[..Math.Max(0, code.LastIndexOf('-'))])
        {
            if (Languages.Contains(code)) return code;
        }
        return English;
    }

    /// <summary>Every character the tables show, for the fonts to hold.</summary>
    public IEnumerable<int> Codepoints() =>
        _tables.Values.SelectMany(t => t.Ids.Select(id => t.TryGet(id, out var s) ? s : "")).SelectMany(EnumerateRunes).Distinct();

    private static IEnumerable<int> EnumerateRunes(string text)
    {
        foreach (var rune in text.EnumerateRunes()) yield return rune.Value;
    }

    /// <summary>Reads every table in a content folder's strings/ (none: an English table with no entries).</summary>
    public static Strings Load(string? contentRoot, EngineLog? log)
    {
        var tables = new List<StringTable>();
        var folder = contentRoot is null ? null : Path.Combine(contentRoot, Folder);
        if (folder is null || !Directory.Exists(folder)) return new Strings(tables, log);
        foreach (var file in Directory.GetFiles(folder, "*.yaml").Order(StringComparer.Ordinal))
        {
            try
            {
                tables.Add(StringTable.Read(file, Path.GetRelativePath(contentRoot!, file).Replace('\\', '/')));
            }
            catch (ContentException e)
            {
                // validate refuses such a table; a game that runs on it anyway shows ids, not a crash.
                foreach (var error in e.Errors) log?.Error($"String table {error}");
            }
        }
        return new Strings(tables, log);
    }

    /// <summary>
    /// The world's tables, read on first use, in the language of the run: --set language= when
    /// given, else the player's stored choice, else the system's language, else English. A stored
    /// choice that names no shipped language is logged and left for the next choice to replace.
    /// </summary>
    public static Strings Of(World world) => world.GetService(static w =>
    {
        var strings = Load(w.ContentRoot, w.Log);
        strings.Use(strings.StartLanguage(w));
        return strings;
    });

    private string StartLanguage(World world)
    {
        string set = world.Settings.Get(Setting).Trim();
        if (set.Length > 0 && Knows(set)) return set;
        if (world.Prefs.HasKey(PreferenceKey))
        {
            string stored = world.Prefs.GetString(PreferenceKey);
            if (Languages.Contains(stored)) return stored;
            string fallback = Match(world.Application.SystemLanguage);
            world.Log.Warning($"Setting {PreferenceKey} = {stored} is no language of the game (one of {string.Join(", ", Languages)}); using {fallback}");
            return fallback;
        }
        return Match(world.Application.SystemLanguage);
    }
}
