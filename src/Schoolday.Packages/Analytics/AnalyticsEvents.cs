using System.Text.Json;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Packages.Analytics;

/// <summary>
/// Where the game's analytics go: the analytics SDK's named events and the engine's custom
/// events with parameters, appended as JSON lines (<c>{"time","source","name","parameters"}</c>) to
/// <see cref="FileName"/> in the data folder. A file that reaches <see cref="MaxFileBytes"/> is moved
/// aside to <see cref="PreviousFileName"/> (replacing the one before), so the two never hold more
/// than twice the cap. A write that fails is logged once and the event is dropped.
/// </summary>
public sealed class AnalyticsEvents : WorldSystem
{
    public const string FileName = "analytics.jsonl";
    public const string PreviousFileName = "analytics.1.jsonl";
    public const long MaxFileBytes = 1024 * 1024;

    private bool _failureLogged;

    /// <summary>Events written since the world started.</summary>
    public int Written { get; private set; }

    /// <summary>The analytics SDK: one named event without parameters.</summary>
    public void LogEvent(string name) => Append("sdk", name, null);

    /// <summary>The engine's analytics: a named custom event with its parameters.</summary>
    public void CustomEvent(string name, IReadOnlyDictionary<string, string> parameters) =>
        Append("engine", name, parameters ?? throw new ArgumentNullException(nameof(parameters)));

    private void Append(string source, string name, IReadOnlyDictionary<string, string>? parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        string path = Path.Combine(World.Application.DataFolder, FileName);
        try
        {
            var line = Line(source, name, parameters);
            var file = DataFile.OpenAppend(path);
            try
            {
                if (DataFile.RotateIfFull(path, Path.Combine(World.Application.DataFolder, PreviousFileName), file.Length, line.Length, MaxFileBytes))
                {
                    file.Dispose();
                    file = DataFile.OpenAppend(path);
                }
                file.Write(line);
            }
            finally
            {
                file.Dispose();
            }
            Written++;
            _failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureLogged) World.Log.Warning($"Analytics event '{name}' not written to {path}: {e.Message}");
            _failureLogged = true;
        }
    }

    private byte[] Line(string source, string name, IReadOnlyDictionary<string, string>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("time", Math.Round(World.Time.RealTime, 3));
            json.WriteString("source", source);
            json.WriteString("name", name);
            if (parameters is not null)
            {
                json.WriteStartObject("parameters");
                foreach (var (key, value) in parameters) json.WriteString(key, value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
