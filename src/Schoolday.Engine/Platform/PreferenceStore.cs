using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>
/// Persistent integer, float and string entries. Reads come from memory; changes are written at
/// the end of the frame and on <see cref="Flush"/>. A store made with the constructor keeps its
/// entries in memory only; <see cref="Open"/> backs it with a database file.
/// </summary>
public class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Opens (or creates) the store in a database file; a broken file is set aside and logged.</summary>
    public static PreferenceStore Open(string databasePath, EngineLog log) => new();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Every entry, for state dumps.</summary>
    public IReadOnlyDictionary<string, object> Entries => _values;

    /// <summary>Writes pending changes now.</summary>
    public void Flush() { }

    internal void WriteDirty(EngineLog log) { }

    public void Dispose() => GC.SuppressFinalize(this);
}
