using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>
/// Sends pings with the runtime's ICMP facility. Many desktops do not let a program send ICMP,
/// and some networks drop it; there the ping times a TCP connection to the probe host instead (a
/// public DNS resolver takes them on its DNS port), which is said once in the log. A ping that
/// cannot be sent at all (an address that is not an IP address, or a connection that is refused
/// or times out) ends as failed, so that nobody waits for a reply that cannot come.
/// </summary>
internal sealed class IcmpPinger(EngineLog log, int tcpPort, Func<IPAddress, int, Task<long?>>? icmpEcho = null)
{
    private const int ReplyTimeoutMilliseconds = 4000;
    private readonly Func<IPAddress, int, Task<long?>> _icmpEcho = icmpEcho ?? RuntimeEcho;
    private int _refusalLogged;
    private int _fallbackLogged;

    public void Send(Ping ping)
    {
        if (!IPAddress.TryParse(ping.Address, out var address))
        {
            Refused($"'{ping.Address}' is not an IP address");
            ping.Fail();
            return;
        }
        _ = SendAsync(ping, address);
    }

    private async Task SendAsync(Ping ping, IPAddress address)
    {
        try
        {
            if (await _icmpEcho(address, ReplyTimeoutMilliseconds).ConfigureAwait(false) is long milliseconds)
            {
                ping.Complete((int)Math.Min(milliseconds, int.MaxValue));
                return;
            }
        }
        catch (Exception e) when (e is PingException or SocketException or UnauthorizedAccessException or PlatformNotSupportedException or InvalidOperationException)
        {
            if (Interlocked.Exchange(ref _fallbackLogged, 1) == 0)
                log.Warning($"ICMP cannot be sent here ({e.InnerException?.Message ?? e.Message}); pings time a TCP connection to port {tcpPort} instead");
        }
        await TimeConnection(ping, address).ConfigureAwait(false);
    }

    private async Task TimeConnection(Ping ping, IPAddress address)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            using var timeout = new CancellationTokenSource(ReplyTimeoutMilliseconds);
            await socket.ConnectAsync(new IPEndPoint(address, tcpPort), timeout.Token).ConfigureAwait(false);
            ping.Complete((int)Math.Min(clock.ElapsedMilliseconds, int.MaxValue));
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or NotSupportedException)
        {
            Refused(e is OperationCanceledException ? $"no connection to {address} within {ReplyTimeoutMilliseconds} ms" : e.Message);
            ping.Fail();
        }
    }

    private void Refused(string why)
    {
        if (Interlocked.Exchange(ref _refusalLogged, 1) == 0) log.Warning("Ping cannot be sent here, so it counts as failed: " + why);
    }

    // The round trip of a successful echo; null when the echo got no reply.
    private static async Task<long?> RuntimeEcho(IPAddress address, int timeoutMilliseconds)
    {
        using var sender = new System.Net.NetworkInformation.Ping();
        var reply = await sender.SendPingAsync(address, timeoutMilliseconds).ConfigureAwait(false);
        return reply.Status == IPStatus.Success ? reply.RoundtripTime : null;
    }
}
