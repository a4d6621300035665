namespace Schoolday.Engine.Platform;

/// <summary>
/// One ICMP echo request in flight. <see cref="IsDone"/> turns true when the reply arrives, with
/// the round trip in <see cref="Time"/>; a ping that gets no reply (or cannot be sent) stays not
/// done, with a time of -1. Safe to read on the game thread while the reply arrives on another.
/// </summary>
public sealed class Ping
{
    private volatile bool _done;
    private volatile int _time = -1;

    public Ping(string address) => Address = address ?? throw new ArgumentNullException(nameof(address));

    public string Address { get; }

    /// <summary>True once a reply arrived.</summary>
    public bool IsDone => _done;

    /// <summary>The reply's round trip in whole milliseconds; -1 until it arrives.</summary>
    public int Time => _time;

    /// <summary>Records the reply (called by the ping facility, from any thread).</summary>
    public void Complete(int milliseconds)
    {
        _time = Math.Max(0, milliseconds);
        _done = true;
    }
}
