using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>
/// Sends pings with the runtime's ping facility. Where the process may not send ICMP (or the
/// address is not an IPv4 or IPv6 address) it says so once in the log and the ping never
/// completes, like a ping that gets no reply.
/// </summary>
internal sealed class IcmpPinger(EngineLog log)
{
    private const int ReplyTimeoutMilliseconds = 4000;
    private int _refusalLogged;

    public void Send(Ping ping)
    {
        if (!IPAddress.TryParse(ping.Address, out var address))
        {
            Refused($"'{ping.Address}' is not an IP address");
            return;
        }
        _ = SendAsync(ping, address);
    }

    private async Task SendAsync(Ping ping, IPAddress address)
    {
        try
        {
            using var sender = new System.Net.NetworkInformation.Ping();
            var reply = await sender.SendPingAsync(address, ReplyTimeoutMilliseconds).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success) ping.Complete((int)Math.Min(reply.RoundtripTime, int.MaxValue));
        }
        catch (Exception e) when (e is PingException or SocketException or UnauthorizedAccessException or PlatformNotSupportedException or InvalidOperationException)
        {
            Refused(e.InnerException?.Message ?? e.Message);
        }
    }

    private void Refused(string why)
    {
        if (Interlocked.Exchange(ref _refusalLogged, 1) == 0) log.Warning("Ping cannot be sent here, so it counts as failed: " + why);
    }
}
