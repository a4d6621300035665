using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Services;

/// <summary>
/// Whether the internet is really reachable, not only a network: pings the probe address and
/// answers through a callback. One check at a time; a request made while one runs is dropped
/// without an answer. The time budget counts scaled time, polled every 0.05 s of real time, so a
/// paused game waits for the reply however long it takes; a ping that could not be sent ends the
/// check at once, unreachable (its missing round trip is no fast reply).
/// </summary>
public sealed class CheckInternetConnectivity : Behaviour
{
    /// <summary>The setting naming the address pinged.</summary>
    public const string ProbeSetting = "connectivity_probe_host";

    /// <summary>A reply slower than this does not count as reachable.</summary>
    public const int SlowestReplyMilliseconds = 119;

    private static readonly WorldSlot<CheckInternetConnectivity> Live = new();

    /// <summary>The live checker; the first one created wins.</summary>
    public static CheckInternetConnectivity? _instance => Live.Current;

    /// <summary>Time budget of one check, seconds of scaled time.</summary>
    public float timeOut = 1f;

    private float _tempTime;
    private bool _busy;

    /// <summary>Whether a check is in progress.</summary>
    public bool IsBusy => _busy;

    protected override void OnCreate()
    {
        if (Live.Get(World) is null) Live.Set(World, this);
    }

    /// <summary>Starts a check; <paramref name="action"/> is called once when it ends, unless the request was dropped.</summary>
    public void CheckInternetConnection(Action<bool, Ping> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_busy) return;
        _busy = true;
        StartRoutine(PingRoutine(World.Settings.Get(ProbeSetting, "8.8.8.8"), action));
    }

    private IEnumerator<Wait> PingRoutine(string address, Action<bool, Ping> action)
    {
        var poll = Wait.ForRealSeconds(0.05f);
        var ping = World.Application.Ping(address);
        while (!ping.IsDone && _tempTime < timeOut)
        {
            _tempTime += World.Time.UnscaledDeltaTime * World.Time.TimeScale;
            yield return poll;
        }
        bool reachable = _tempTime < timeOut && ping.Time is >= 0 and <= SlowestReplyMilliseconds;
        _busy = false;
        _tempTime = 0f;
        action(reachable, ping);
    }

    // A check cut short by deactivation would leave the checker busy for good.
    protected override void OnDisable()
    {
        _busy = false;
        _tempTime = 0f;
    }
}
