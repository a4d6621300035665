namespace Schoolday.Engine.Platform;

/// <summary>
/// One echo request in flight. <see cref="IsDone"/> turns true when the reply arrives, with the
/// round trip in <see cref="Time"/>, or at once when the ping cannot be sent (<see cref="Failed"/>,
/// with a time of -1); a ping that was sent and gets no reply stays not done. Safe to read on the
/// game thread while the reply arrives on another.
/// </summary>
public sealed class Ping
{
    private volatile bool _done;
    private volatile int _time = -1;
    private volatile bool _failed;

    public Ping(string address) => Address = address ?? throw new ArgumentNullException(nameof(address));

    public string Address { get; }

    /// <summary>True once a reply arrived or the ping could not be sent.</summary>
    public bool IsDone => _done;

    /// <summary>True when the ping could not be sent: it is done and had no reply.</summary>
    public bool Failed => _failed;

    /// <summary>The reply's round trip in whole milliseconds; -1 until it arrives.</summary>
    public int Time => _time;

    /// <summary>Records the reply (called by the ping facility, from any thread).</summary>
    public void Complete(int milliseconds)
    {
        _time = Math.Max(0, milliseconds);
        _done = true;
    }

    /// <summary>Ends the ping without a reply, as one that could not be sent (called by the ping facility, from any thread).</summary>
    public void Fail()
    {
        _failed = true;
        _done = true;
    }
}
