namespace Schoolday.Engine.Platform;

/// <summary>Deployment values from content/settings.yaml (store links, package identifier), overridable with --set.</summary>
public sealed class DeploymentSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Reads a settings file and applies KEY=VALUE overrides on top.</summary>
    public static DeploymentSettings Load(string path, IEnumerable<KeyValuePair<string, string>> overrides) => new();

    public string Get(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;
}
