using System.Collections.Concurrent;

namespace Schoolday.Engine.Core;

/// <summary>Callbacks handed over from other threads, run on the game thread at the end of the frame in order.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Queues a callback; safe from any thread.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _pending.Enqueue(callback);
    }

    public int PendingCount => _pending.Count;

    /// <summary>Runs what was queued before the call; callbacks queued meanwhile wait for the next frame.</summary>
    internal void Drain(EngineLog log)
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var callback); i++)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                log.Exception(e, "Main-thread callback failed");
            }
        }
    }
}
