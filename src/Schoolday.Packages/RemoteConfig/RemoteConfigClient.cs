using System.Globalization;
using System.Text.Json;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Packages.RemoteConfig;

/// <summary>
/// The remote configuration of the game: a flat JSON object of keys and values, fetched from the
/// link in the setting <c>remote_config_url</c> (http or https) or from a file of that name in the
/// content folder. Lookups answer from the last configuration that was fetched and read well
/// (kept in the data folder for the next start), or with the caller's default. A configuration
/// that cannot be fetched or read is logged once and changes nothing. Fetch completion is
/// announced on the game thread.
/// </summary>
public sealed class RemoteConfigClient : WorldSystem
{
    /// <summary>The last good configuration's copy in the data folder.</summary>
    public const string CacheFile = "remote-config.json";

    private const long MaxBytes = 64 * 1024;
    private static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(10);

    private Dictionary<string, string>? _values;
    private string? _lastFailure;

    /// <summary>Raised on the game thread after every fetch, whatever its outcome.</summary>
    public event Action<FetchStatus>? FetchCompleted;

    public FetchStatus LastStatus { get; private set; }

    /// <summary>Fetches asked for.</summary>
    public int FetchRequests { get; private set; }

    /// <summary>
    /// Starts a fetch. The two attribute records describe the user and the app to the service;
    /// this game sends empty ones.
    /// </summary>
    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct
    {
        FetchRequests++;
        string source = World.Settings.Get("remote_config_url").Trim();
        if (WebDownload.IsFetchable(source))
        {
            var request = WebRequest.Get(source, FetchTimeout, MaxBytes);
            _ = CompleteWhenDone(request);
            return;
        }
        // A file answers at once, but like a download its completion comes at the end of the frame.
        byte[]? body = null;
        string? failure = null;
        try
        {
            body = ReadContentFile(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            failure = e.Message;
        }
        World.MainThread.Post(() => Complete(source, body, failure));
    }

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var value) ? value : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        Values.TryGetValue(key, out var value) && bool.TryParse(value, out bool b) ? b : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var value) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : defaultValue;

    /// <summary>The keys the configuration holds.</summary>
    public IReadOnlyCollection<string> Keys => Values.Keys;

    private Dictionary<string, string> Values => _values ??= ReadCache();

    // The client is not a behaviour and has no routines: the answer is handed to the game thread.
    private async Task CompleteWhenDone(WebRequest request)
    {
        await request.Completion.ConfigureAwait(false);
        World.MainThread.Post(() => Complete(request.Url, request.Bytes, request.Error));
    }

    private byte[] ReadContentFile(string name)
    {
        if (name.Length == 0) throw new InvalidDataException("no remote configuration is set (remote_config_url)");
        if (World.ContentRoot is null) throw new InvalidDataException($"'{name}' is not a link and there is no content folder");
        string path;
        try
        {
            path = ContentLibrary.Resolve(World.ContentRoot, name);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"'{name}' is not a link or a file inside the content folder: {e.Message}", e);
        }
        try
        {
            return ContentFile.ReadBytes(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new InvalidDataException($"{path} does not exist");
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    private void Complete(string source, byte[]? body, string? failure)
    {
        Dictionary<string, string>? parsed = null;
        if (body is not null && !TryParse(body, out parsed, out string why)) failure = $"{source}: {why}";
        if (parsed is not null)
        {
            _values = parsed;
            _lastFailure = null;
            LastStatus = FetchStatus.Success;
            SaveCache(body!);
        }
        else
        {
            LastStatus = FetchStatus.Failed;
            string message = "Remote configuration not fetched, keeping the previous values: " + failure;
            if (message != _lastFailure) World.Log.Warning(message);
            _lastFailure = message;
        }
        FetchCompleted?.Invoke(LastStatus);
    }

    /// <summary>Reads a flat JSON object whose values are strings, numbers or booleans.</summary>
    internal static bool TryParse(byte[] body, out Dictionary<string, string>? values, out string why)
    {
        values = null;
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "expected a JSON object of keys and values";
                return false;
            }
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string? value = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.True => "True",
                    JsonValueKind.False => "False",
                    JsonValueKind.Number => property.Value.GetRawText(),
                    _ => null,
                };
                if (value is null)
                {
                    why = $"the value of '{property.Name}' is not a string, number or boolean";
                    return false;
                }
                read[property.Name] = value;
            }
            values = read;
            why = "";
            return true;
        }
        catch (JsonException e)
        {
            why = "not valid JSON: " + e.Message;
            return false;
        }
    }

    private Dictionary<string, string> ReadCache()
    {
        string path = Path.Combine(World.Application.DataFolder, CacheFile);
        try
        {
            if (DataFile.ReadBytes(path, MaxBytes) is not { } bytes) return new Dictionary<string, string>(StringComparer.Ordinal);
            if (TryParse(bytes, out var cached, out _)) return cached!;
            World.Log.Warning($"The kept remote configuration {path} is unreadable and is ignored");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            World.Log.Warning($"The kept remote configuration {path} cannot be read: {e.Message}");
        }
        return new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private void SaveCache(byte[] body)
    {
        string path = Path.Combine(World.Application.DataFolder, CacheFile);
        try
        {
            AtomicFile.WriteAllBytes(path, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"The remote configuration cannot be kept in {path}: {e.Message}");
        }
    }
}
