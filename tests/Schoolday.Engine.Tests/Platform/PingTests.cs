/*
 * Checks that a ping settles, either with a time or as failed, whichever way the echo goes. Make
 * injects a fake ICMP function and the TCP port to fall back on, so no real echo is sent. A
 * loopback listener, started before each test, plays the reachable port, and ClosedPort supplies
 * one that nobody listens on.
 */
using System.Net;
using PingException = System.Net.NetworkInformation.PingException;
using System.Net.Sockets;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Engine.Tests.Platform;

public sealed class PingTests : IDisposable
{
    private readonly EngineLog _log = new() { Console = false };
    /// <summary>
    /// Port 0 lets the system pick a free port. Nothing accepts the connections; the system
    /// completes them for a listening socket by itself.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public PingTests() => _listener.Start();

    public void Dispose()
    {
        _listener.Stop();
        _log.Dispose();
    }

    /// <summary>
    /// Throws from the call itself instead of returning a faulted task, so the code under test has
    /// to guard the call as well as the await.
    /// </summary>
    private static Task<long?> Refused(IPAddress address, int timeout) =>
        throw new PingException("An exception occurred during a Ping request.", new SocketException((int)SocketError.ConnectionRefused));

    private Application Make(Func<IPAddress, int, Task<long?>> icmp, int port) =>
        new(new ApplicationOptions { Log = _log, DataFolder = Path.GetTempPath(), IcmpEcho = icmp, ProbeTcpPort = port });

    /// <summary>
    /// Valid once the constructor has started the listener; before that the endpoint still says
    /// port 0.
    /// </summary>
    private int ListeningPort => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// Binds a free port to learn its number and then releases it, so a connection there is
    /// refused.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Waits at most 5 seconds and returns the ping either way, so callers must still assert
    /// IsDone.
    /// </summary>
    private static Ping Settled(Ping ping)
    {
        SpinWait.SpinUntil(() => ping.IsDone, TimeSpan.FromSeconds(5));
        return ping;
    }

    /// <summary>
    /// Columns are the address, whether ICMP is refused, whether the probe port is open, and
    /// whether the ping fails.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Cases => new()
    {
        // ICMP refused: the ping times a connection to the probe port instead.
        { "127.0.0.1", true, true, false },
        // ICMP refused and the connection refused too: over at once, without a reply.
        { "127.0.0.1", true, false, true },
        // An echo that ICMP answers needs no connection (the probe port is closed).
        { "127.0.0.1", false, false, false },
        // Not an address at all: nothing can be sent.
        { "no.such.host", false, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ping_ends_with_a_round_trip_or_as_failed_but_never_hangs(string address, bool icmpRefused, bool portOpen, bool fails)
    {
        var application = Make(icmpRefused ? Refused : (_, _) => Task.FromResult<long?>(7), portOpen ? ListeningPort : ClosedPort());

        var ping = Settled(application.Ping(address));

        Assert.True(ping.IsDone);
        Assert.Equal(fails, ping.Failed);
        // A negative Time goes with a failed ping, and a successful one is zero or more.
        Assert.Equal(fails, ping.Time < 0);
        // The fake echo answers 7, so the exact time is known here; a timed connection varies and
        // gets no exact check.
        if (!icmpRefused && !fails) Assert.Equal(7, ping.Time);
    }

    [Fact]
    public void An_echo_without_a_reply_falls_back_too_and_the_fallback_is_said_once()
    {
        // A null result stands for an echo that got no reply, unlike Refused, where sending itself
        // fails.
        var silent = Make((_, _) => Task.FromResult<long?>(null), ListeningPort);
        var unanswered = Settled(silent.Ping("127.0.0.1"));
        Assert.True(unanswered.IsDone && !unanswered.Failed);

        var refused = Make(Refused, ListeningPort);
        Settled(refused.Ping("127.0.0.1"));
        Settled(refused.Ping("127.0.0.1"));
        // All three pings share this log, and the second refused one must not repeat the message.
        Assert.Single(_log.Messages(), m => m.StartsWith("ICMP cannot be sent here", StringComparison.Ordinal));
    }
}
