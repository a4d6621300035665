using System.Globalization;
using System.Text.Json;
using System.Text;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Util;

namespace Schoolday.Game.Services;

/// <summary>
/// The more-apps page: downloads the cross-promotion descriptor each time it starts, keeps a
/// copy, and features one app at a time with its downloaded icon, skipping apps that are
/// installed or were featured in this run. Tapping the app opens its store page. Everything from
/// the web is outside input: downloads have a time-out and a size cap, the descriptor is parsed
/// as JSON data only, icons are decoded by the managed decoder, and an app id reaches a link only
/// URL-encoded.
/// </summary>
public sealed class MoreAppsHandler : Behaviour
{
    public const string KEY_VERSION = "Version";
    public const string KEY_APPLIST = "AppsList";
    public const string KEY_ANDROID = "-Android";
    public const string KEY_IOS = "-iOS";

    public const string AmazonAdsKey = "AmazonAds";
    public const string DescriptorUrlSetting = "more_apps_descriptor_url";
    public const string CacheFileSetting = "more_apps_cache_file";
    public const string StorePrefixSetting = "store_link_prefix";
    public const string AmazonPrefixSetting = "alternative_store_link_prefix";

    /// <summary>Packages the desktop counts as installed (comma-separated), standing in for the phone's package manager.</summary>
    public const string InstalledPackagesSetting = "installed_packages";

    /// <summary>Seconds a download may take before it counts as failed.</summary>
    public const string TimeoutSetting = "more_apps_timeout_seconds";

    public const long MaxDescriptorBytes = 256 * 1024;
    public const long MaxIconBytes = 2 * 1024 * 1024;

    private static readonly WorldSlot<MoreAppsHandler> Live = new();
    private static readonly WorldSlot<object> UpdatesChecked = new();
    private static readonly object Checked = new();

    /// <summary>The last one created, while its scene lives.</summary>
    public static MoreAppsHandler? instance => Live.Current is { IsDestroyed: false } live ? live : null;

    /// <summary>The descriptor's address; empty: the deployment setting.</summary>
    public string configFileUrl = "";

    /// <summary>Marks that a tap raised the time scale to 1.</summary>
    public bool timeCheck;

    /// <summary>Set when the remote configuration answered; nothing reads it.</summary>
    public bool isURL;

    /// <summary>When set, four extra progress lines go to the engine log.</summary>
    public bool logOn;

    private string _link = "";
    private MoreAppsDescriptor? _currentDesc;

    /// <summary>The last store link opened.</summary>
    public string Link => _link;

    /// <summary>The descriptor in use; null until a downloaded one was accepted.</summary>
    public MoreAppsDescriptor? CurrentDescriptor => _currentDesc;

    private TimeSpan DownloadTimeout => TimeSpan.FromSeconds(Math.Clamp(World.Settings.GetFloat(TimeoutSetting, 10f), 0.1f, 120f));

    // The setting names a file of the data folder; the start's settings check refuses any other.
    private string CacheFilePath => Path.Combine(World.Application.DataFolder, DataFile.NameInFolder(World.Settings.Get(CacheFileSetting, "more-apps.json")) ?? "more-apps.json");

    /// <summary>Where the icon of the app at <paramref name="index"/> is kept.</summary>
    public string IconPath(int index) => Path.Combine(World.Application.DataFolder, "MoreAppIcon_" + index.ToString(CultureInfo.InvariantCulture) + ".png");

    protected override void OnCreate() => Live.Set(World, this);

    protected override void OnFirstFrame()
    {
        checkForUpdates();
        if (logOn) World.Log.Info("MoreAppsPage: data path: " + CacheFilePath);
    }

    private void checkForUpdates()
    {
        UpdatesChecked.Set(World, Checked);
        StartRoutine(DownloadJsonDescriptor());
    }

    private IEnumerator<Wait> DownloadJsonDescriptor()
    {
        string url = configFileUrl.Length > 0 ? configFileUrl : World.Settings.Get(DescriptorUrlSetting);
        var download = WebRequest.Get(url, DownloadTimeout, MaxDescriptorBytes);
        yield return Wait.Until(() => download.IsDone);
        if (download.Bytes is not { } body)
        {
            World.Log.Error("MoreAppsPage: WWW error: " + download.Error);
            yield break;
        }
        if (logOn) World.Log.Info("MoreAppsPage: Descriptor downloaded");
        yield return Wait.For(StartRoutine(updateMoreAppsPage(DecodeText(body))));
    }

    /// <summary>Reads the descriptor; null (and a log line) when it is not one.</summary>
    private MoreAppsDescriptor? parseResponse(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = document.RootElement;
            var descriptor = new MoreAppsDescriptor
            {
                Version = root.TryGetProperty(KEY_VERSION, out var version) ? version.GetInt32() : 0,
            };
            if (root.TryGetProperty(KEY_APPLIST + KEY_ANDROID, out var list))
            {
                descriptor.AppsCount = list.GetArrayLength();
                foreach (var node in list.EnumerateArray()) descriptor.Items.Add(parseItem(node));
            }
            return descriptor;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            World.Log.Error("MoreAppsPage: Json parse error");
            return null;
        }
    }

    // Texts from the web are cut to what a card can show before anything lays them out.
    private const int MaxTitleLength = 80, MaxUrlLength = 2048, MaxIdLength = 256;

    private static AppItem parseItem(JsonElement node) =>
        new(Bounded(node.GetProperty("AppTitle").GetString(), MaxTitleLength), Bounded(node.GetProperty("IconUrl").GetString(), MaxUrlLength),
            Bounded(node.GetProperty("Id").GetString(), MaxIdLength));

    private static string Bounded(string? text, int length) => text is null ? "" : text.Length <= length ? text : text[..length];

    private IEnumerator<Wait> updateMoreAppsPage(string responseJson)
    {
        var descriptor = parseResponse(responseJson);
        if (descriptor is null)
        {
            World.Log.Error("MoreAppsPage: Error parsing downloaded descriptor file");
            yield break;
        }
        bool forceReplace;
        if (DataFile.IsRegularFile(CacheFilePath))
        {
            if (descriptor.Version <= 0)
            {
                if (logOn) World.Log.Info("MoreAppsPage: Downloaded version is not new.");
                yield break;
            }
            for (int i = 0; i < descriptor.AppsCount; i++) DeleteIfThere(IconPath(i));
            forceReplace = true;
        }
        else
        {
            if (logOn) World.Log.Info("MoreAppsPage: First time file load");
            forceReplace = false;
        }
        WriteFile(CacheFilePath, Encoding.UTF8.GetBytes(responseJson));
        _currentDesc = descriptor;
        yield return Wait.For(StartRoutine(updateUI(forceReplace)));
    }

    /// <summary>Chooses one app to feature and shows it with its icon.</summary>
    public IEnumerator<Wait> updateUI(bool forceReplace)
    {
        if (_currentDesc is not { } desc)
        {
            World.Log.Error("MoreAppsPage: desciptor is NULL");
            yield break;
        }
        var view = SceneObject.GetComponent<AppListView>()!;
        if (desc.AppsCount <= 0)
        {
            view.Clear();
        }
        else
        {
            int count = desc.AppsCount;
            int i = World.Random.Range(0, count);
            World.Log.Info("count " + Number(count));
            World.Log.Info("up =>" + Number(i) + " " + desc.Items[i].Id);
            var featured = BundleIdList.instance!;
            for (int j = 0; j <= count; j++)
            {
                if (!featured.urls.Contains(desc.Items[i].Id) && !isAppInstalled(desc.Items[i].Id)) break;
                i = (i + j + 1) % count;
                World.Log.Info("b1 =>" + Number(i) + " " + desc.Items[i].Id);
            }
            for (int j = 0; j <= count; j++)
            {
                if (!featured.onlyOnDisplay.Contains(desc.Items[i].Id) && !isAppInstalled(desc.Items[i].Id)) break;
                i = (i + j + 1) % count;
                World.Log.Info("b2 =>" + Number(i));
            }
            var app = desc.Items[i];
            featured.urls.Add(app.Id);
            featured.onlyOnDisplay.Add(app.Id);
            World.Log.Info("Finalized " + Number(i) + " " + app.Id);

            var icon = new CoroutineWithData(this, downloadImage(i));
            yield return Wait.For(icon.coroutine);
            if (icon.result is not true) World.Log.Error("MoreAppsPage: Failded to load image");

            view.Clear();
            var entry = new ItemContainer(LoadIcon(i), app.AppTitle, getBtnAction(app.Id));
            view.Add(entry.sprite, entry.appName, entry.btnAction);
            World.FindActive("Loading")?.SetActive(false);
        }
        if (!forceReplace && UpdatesChecked.Get(World) is null) checkForUpdates();
    }

    private IEnumerator<object?> downloadImage(int index)
    {
        var download = WebRequest.Get(_currentDesc!.Items[index].IconUrl, DownloadTimeout, MaxIconBytes);
        yield return Wait.Until(() => download.IsDone);
        if (download.Bytes is not { } body)
        {
            World.Log.Error("MoreAppsPage: WWW error: " + download.Error);
            yield return false;
            yield break;
        }
        yield return WriteFile(IconPath(index), body);
    }

    // A picture that does not decode leaves the entry without one; the reason goes to the log.
    // Only PNG is read: the decoder can spin for ever on bytes that merely start like a JPEG,
    // and these bytes come from the web.
    private Sprite? LoadIcon(int index)
    {
        string path = IconPath(index);
        try
        {
            if (DataFile.ReadBytes(path, MaxIconBytes) is not { } bytes) return null;
            if (!LooksLikePng(bytes)) throw new InvalidDataException("it is not a PNG image");
            return Sprite.FromEncoded(bytes, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            World.Log.Warning($"MoreAppsPage: icon {path} is shown without a picture: {e.Message}");
            return null;
        }
    }

    private Action getBtnAction(string id) => () =>
    {
        string prefix = World.Prefs.GetInt(AmazonAdsKey, 0) == 1
            ? World.Settings.Get(AmazonPrefixSetting)
            : World.Settings.Get(StorePrefixSetting);
        _link = prefix + Uri.EscapeDataString(id);
        LinkOpener.Open(World, _link);
        var time = World.Time;
        if (!timeCheck && time.TimeScale < 1f)
        {
            time.TimeScale = 1f;
            timeCheck = true;
        }
        BundleIdList.instance!.onlyOnDisplay.Remove(id);
        StartRoutine(updateUI(false));
        if (timeCheck)
        {
            time.TimeScale = 0.01f;
            timeCheck = false;
        }
    };

    /// <summary>Whether the app is on the device: the desktop reads the installed list from the settings.</summary>
    private bool isAppInstalled(string bundleID)
    {
        World.Log.Info(" ********LaunchOtherApp " + bundleID);
        foreach (var installed in World.Settings.Get(InstalledPackagesSetting).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (string.Equals(installed, bundleID, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static string DecodeText(byte[] body) => new UTF8Encoding(false, false).GetString(body);

    private static bool LooksLikePng(byte[] bytes) => bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    private bool WriteFile(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"MoreAppsPage: {path} could not be written: {e.Message}");
            return false;
        }
    }

    private void DeleteIfThere(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"MoreAppsPage: {path} could not be deleted: {e.Message}");
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
