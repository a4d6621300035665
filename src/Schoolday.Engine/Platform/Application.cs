using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>Application queries and actions: platform, reachability, links, quit, data folder.</summary>
public class Application
{
    // Some code asks every frame; the interfaces are looked at no more than once a second.
    private static readonly long ProbeInterval = Stopwatch.Frequency;

    private static readonly string[] OpenableSchemes = ["http", "https", "market", "itms-apps", "amzn"];

    private readonly string _dataFolder;
    private readonly bool _offline;
    private readonly Func<bool> _probe;
    private readonly Action<ProcessStartInfo>? _injectedOpener;
    private readonly string _opener;
    private readonly Action<Ping> _pingSender;
    private bool _dataFolderChecked;
    private bool _reachable;
    private long _probeDue;
    private bool _probeFailing;

    public Application(ApplicationOptions? options = null)
    {
        options ??= new ApplicationOptions();
        _dataFolder = Path.GetFullPath(options.DataFolder ?? UserDataFolder());
        _offline = options.Offline;
        _probe = options.NetworkProbe ?? HasNetworkInterface;
        _injectedOpener = options.StartOpener;
        _opener = options.OpenerProgram ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
        PackageIdentifier = options.PackageIdentifier;
        Log = options.Log ?? new EngineLog();
        _pingSender = options.PingSender ?? new IcmpPinger(Log, options.ProbeTcpPort, options.IcmpEcho).Send;
        _systemLanguage = options.SystemLanguage;
    }

    private string? _systemLanguage;

    /// <summary>The language the system is set to, as a tag ("es-MX"); "" when it has none.</summary>
    public string SystemLanguage => _systemLanguage ??= Engine.Platform.SystemLanguage.Read(Log);

    public EngineLog Log { get; }

    public DevicePlatform Platform => DevicePlatform.Desktop;

    public string PackageIdentifier { get; }

    /// <summary>The persistent data folder; created on first use (a failure is logged once).</summary>
    public string DataFolder
    {
        get
        {
            if (!_dataFolderChecked)
            {
                _dataFolderChecked = true;
                try
                {
                    Directory.CreateDirectory(_dataFolder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Data folder {_dataFolder} cannot be created: {e.Message}");
                }
            }
            return _dataFolder;
        }
    }

    /// <summary>Keep the screen from dimming and sleeping; the window host may honour it.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Set by the host while the game is in the background (window minimised).</summary>
    public bool IsPaused { get; set; }

    /// <summary>When set, the reachability that the device reports whatever the network does (input scripts).</summary>
    public bool? ReachabilityOverride { get; set; }

    /// <summary>
    /// Whether the device has a network: the override when set, otherwise false when started
    /// offline, otherwise whether an interface other than loopback is up with a usable address.
    /// </summary>
    public bool IsNetworkReachable
    {
        get
        {
            if (ReachabilityOverride is bool forced) return forced;
            if (_offline) return false;
            long now = Stopwatch.GetTimestamp();
            if (now >= _probeDue)
            {
                _probeDue = now + ProbeInterval;
                _reachable = Probe();
            }
            return _reachable;
        }
    }

    /// <summary>Sends an echo request to an IP address; the answer (or the failure to send it) arrives on the returned object.</summary>
    public Ping Ping(string address)
    {
        var ping = new Ping(address);
        try
        {
            _pingSender(ping);
        }
        catch (Exception e)
        {
            Log.Error($"Ping to {address} could not be sent: {e.Message}");
            ping.Fail();
        }
        return ping;
    }

    /// <summary>Set once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Hands a web or app-store link to the operating system's opener; any other link is refused
    /// and logged. Returns whether the opener was started. An opener that starts but then finds
    /// nothing to open the link with (no browser) ends with a failure code: that is logged and
    /// <paramref name="failedLater"/> is raised, on a thread of the system's.
    /// </summary>
    public bool OpenLink(string url, Action? failedLater = null)
    {
        if (!IsOpenableLink(url, out var link))
        {
            Log.Error($"Refused to open the link '{url}': only http, https and app-store links are opened");
            return false;
        }
        var start = OpenerFor(link);
        try
        {
            if (_injectedOpener is not null) _injectedOpener(start);
            else StartProcess(start, link, failedLater);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not open the link {link} with {start.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is a link the game opens: an absolute http(s) link with a host or an app-store link.</summary>
    public static bool IsOpenableLink(string? url) => IsOpenableLink(url, out _);

    private static bool IsOpenableLink(string? url, out string link)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url) || url.AsSpan().ContainsAnyInRange('\0', '\x1f')) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (Array.IndexOf(OpenableSchemes, uri.Scheme) < 0) return false;
        if ((uri.Scheme == "http" || uri.Scheme == "https") && uri.Host.Length == 0) return false;
        // As written: the normalised form changes store links (market://details/?id=...).
        link = url.Trim();
        return true;
    }

    // The link is the opener's only argument, passed as such: no shell ever reads it.
    private ProcessStartInfo OpenerFor(string link)
    {
        var start = new ProcessStartInfo(_opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(link);
        return start;
    }

    private void StartProcess(ProcessStartInfo start, string link, Action? failedLater)
    {
        var process = Process.Start(start);
        if (process is null) return;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            int code;
            using (process) code = process.ExitCode;
            if (code == 0) return;
            Log.Error($"Could not open the link {link}: {start.FileName} ended with code {code}");
            failedLater?.Invoke();
        };
    }

    private bool Probe()
    {
        try
        {
            bool reachable = _probe();
            _probeFailing = false;
            return reachable;
        }
        catch (Exception e)
        {
            if (!_probeFailing) Log.Error($"Network reachability cannot be determined: {e.Message}");
            _probeFailing = true;
            return false;
        }
    }

    private static bool HasNetworkInterface()
    {
        foreach (var adapter in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (adapter.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            // Tunnels (VPNs, WireGuard) report an unknown state on Linux while they carry traffic.
            if (adapter.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            foreach (var unicast in adapter.GetIPProperties().UnicastAddresses)
            {
                if (IsUsableAddress(unicast.Address)) return true;
            }
        }
        return false;
    }

    // Link-local addresses are there without any network behind the cable.
    private static bool IsUsableAddress(IPAddress address) => address.AddressFamily switch
    {
        AddressFamily.InterNetwork => !IPAddress.IsLoopback(address) && address.GetAddressBytes() is not [169, 254, _, _],
        AddressFamily.InterNetworkV6 => !IPAddress.IsLoopback(address) && !address.IsIPv6LinkLocal,
        _ => false,
    };

    /// <summary>The user's data folder for the game: the XDG data folder on Linux, the usual per-user folder elsewhere.</summary>
    public static string UserDataFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Schoolday");
        }
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Schoolday");
        return XdgDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    // A relative XDG_DATA_HOME is invalid and ignored.
    internal static string XdgDataFolder(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, "schoolday")
            : Path.Combine(home, ".local", "share", "schoolday");
}
