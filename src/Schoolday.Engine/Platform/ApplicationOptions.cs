using System.Diagnostics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>How the application facade is set up by the executable (or a test).</summary>
public sealed class ApplicationOptions
{
    /// <summary>The persistent data folder (preference store, log, downloads); null: the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>When set, the device reports no network reachability.</summary>
    public bool Offline { get; init; }

    /// <summary>The game's package identifier (store pages, links).</summary>
    public string PackageIdentifier { get; init; } = "com.schoolday.game";

    /// <summary>Where refused links and platform failures are logged; null: a log of the application's own.</summary>
    public EngineLog? Log { get; init; }

    /// <summary>Answers whether the device has a network; null: a look at the machine's network interfaces.</summary>
    public Func<bool>? NetworkProbe { get; init; }

    /// <summary>Sends a ping and completes it when the reply comes; null: ICMP through the runtime. Tests answer it themselves.</summary>
    public Action<Ping>? PingSender { get; init; }

    /// <summary>
    /// Sends an ICMP echo and gives its round trip in milliseconds (null: no reply); it throws when
    /// the process may not send ICMP. Null: the runtime's ICMP. Tests refuse it to try the fallback.
    /// </summary>
    public Func<System.Net.IPAddress, int, Task<long?>>? IcmpEcho { get; init; }

    /// <summary>The TCP port a ping connects to where ICMP cannot be sent: the probe host's DNS port.</summary>
    public int ProbeTcpPort { get; init; } = 53;

    /// <summary>The program that opens links, given the link as its one argument; null: the system's (xdg-open, open, explorer.exe).</summary>
    public string? OpenerProgram { get; init; }

    /// <summary>The system's language tag ("es-MX"); null: read from the system (<see cref="Platform.SystemLanguage"/>).</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>Starts the operating system's link opener; null: starts the process. Tests record it instead.</summary>
    public Action<ProcessStartInfo>? StartOpener { get; init; }
}
