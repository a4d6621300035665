using System.Globalization;

namespace Schoolday.Engine.Scenes;

/// <summary>Deployment values from content/settings.yaml (store links, package identifier), overridable with --set.</summary>
public sealed class DeploymentSettings
{
    /// <summary>The settings file's name in the content folder.</summary>
    public const string FileName = "settings.yaml";

    private readonly Dictionary<string, Setting> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads a flat <c>key: value</c> settings file and applies KEY=VALUE overrides on top (an
    /// override may add a key). A missing file gives no settings; a file that is not such a
    /// mapping throws <see cref="ContentException"/> naming the file and line.
    /// </summary>
    public static DeploymentSettings Load(string path, IEnumerable<KeyValuePair<string, string>> overrides)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(overrides);
        var settings = new DeploymentSettings();
        if (File.Exists(path)) settings.Read(path, path);
        foreach (var (key, value) in overrides)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(key);
            settings._values[key] = new Setting(value, "--set");
        }
        return settings;
    }

    /// <summary>Splits a command-line <c>KEY=VALUE</c> at its first '='.</summary>
    public static KeyValuePair<string, string> ParseOverride(string assignment)
    {
        ArgumentNullException.ThrowIfNull(assignment);
        int split = assignment.IndexOf('=', StringComparison.Ordinal);
        string key = split < 0 ? "" : assignment[..split].Trim();
        if (key.Length == 0) throw new FormatException($"--set expects KEY=VALUE, got '{assignment}'");
        return new(key, assignment[(split + 1)..]);
    }

    /// <summary>Every setting by key.</summary>
    public IEnumerable<KeyValuePair<string, string>> Values =>
        _values.Select(pair => new KeyValuePair<string, string>(pair.Key, pair.Value.Value));

    public bool Contains(string key) => _values.ContainsKey(key);

    public string Get(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v.Value : defaultValue;

    /// <summary>The setting as an integer; throws <see cref="FormatException"/> naming key, value and origin when it is none.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Parse(key, defaultValue, "an integer", static s => (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v), v));

    public float GetFloat(string key, float defaultValue = 0f) =>
        Parse(key, defaultValue, "a number", static s => (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v), v));

    /// <summary>The setting as true or false (any letter case).</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        Parse(key, defaultValue, "true or false", static s => (bool.TryParse(s, out bool v), v));

    private T Parse<T>(string key, T defaultValue, string expected, Func<string, (bool Ok, T Value)> parse)
    {
        if (!_values.TryGetValue(key, out var setting)) return defaultValue;
        var (ok, value) = parse(setting.Value.Trim());
        if (!ok) throw new FormatException($"Setting '{key}' ({setting.Origin}) is '{setting.Value}', not {expected}");
        return value;
    }

    /// <summary>
    /// The first setting that a rule refuses, as one line naming the key, where it was set, its
    /// value and what it should be; null when every ruled setting that is present is fine.
    /// </summary>
    public string? FirstProblem(IEnumerable<SettingRule> rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        foreach (var rule in rules)
        {
            if (_values.TryGetValue(rule.Key, out var setting) && !rule.Accepts(setting.Value.Trim()))
                return $"setting '{rule.Key}' ({setting.Origin}) is '{setting.Value}', not {rule.Expected}";
        }
        return null;
    }

    private void Read(string path, string displayPath)
    {
        var file = YamlFile.Parse(path, displayPath, emptyIsError: false);
        if (file.Root is ContentMap mapping)
        {
            foreach (var (key, valueNode) in mapping.Children)
            {
                if (key.Value.Length == 0) file.Error(key, "", "a setting needs a plain name");
                else if (valueNode is not ContentScalar scalar) file.Error(valueNode, "", $"setting '{key.Value}' must be a single value, not a list or mapping");
                else _values[key.Value] = new Setting(YamlFile.IsNull(scalar) ? "" : scalar.Value, $"{displayPath}:{key.Line}", (int)key.Line);
            }
        }
        else if (file.Root is not null && !YamlFile.IsNull(file.Root))
        {
            file.Error(file.Root, "", "expected a key: value mapping");
        }
        file.ThrowIfErrors();
    }

    /// <summary>Checks a settings file as <c>validate</c> does; throws <see cref="ContentException"/> with every error.</summary>
    public static void Check(string path, string displayPath) => new DeploymentSettings().Read(path, displayPath);

    /// <summary>Checks a settings file's values against the rules, each refused one an error at its line.</summary>
    public static void Check(string path, string displayPath, IEnumerable<SettingRule> rules)
    {
        var settings = new DeploymentSettings();
        settings.Read(path, displayPath);
        var errors = new List<ContentError>();
        foreach (var rule in rules)
        {
            if (!settings._values.TryGetValue(rule.Key, out var setting) || rule.Accepts(setting.Value.Trim())) continue;
            errors.Add(new ContentError(displayPath, setting.Line, 1, "", $"setting '{rule.Key}' is '{setting.Value}', not {rule.Expected}"));
        }
        if (errors.Count > 0) throw new ContentException(errors);
    }

    // Where a value came from: a line of the file, or --set (line 0).
    private readonly record struct Setting(string Value, string Origin, int Line = 0);
}
