using System.Runtime.ExceptionServices;

namespace Schoolday.Engine.Physics;

/// <summary>
/// Runs the rays of a batch on the calling thread and on thread-pool workers. The rays are handed
/// out in chunks; each answer goes to the result slot of its own command, so which thread cast a
/// ray never shows in the results. Workers that start after the batch is over leave at once; the
/// caller returns only when no worker is still inside. Allocates nothing once warm.
/// </summary>
internal sealed class RayBatch(PhysicsSystem system) : IThreadPoolWorkItem
{
    private const int Chunk = 32;

    private static readonly int MaxWorkers = Math.Max(0, Environment.ProcessorCount - 1);

    private readonly Lock _gate = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private ReadOnlyMemory<RaycastCommand> _commands;
    private Memory<RaycastHit> _results;
    private bool _open;
    private int _inside;
    private int _next;
    private int _hits;
    private ExceptionDispatchInfo? _failure;

    public int Run(ReadOnlyMemory<RaycastCommand> commands, Memory<RaycastHit> results)
    {
        int helpers = Math.Min(MaxWorkers, commands.Length / (Chunk * 2));
        lock (_gate)
        {
            _commands = commands;
            _results = results;
            _next = 0;
            _hits = 0;
            _failure = null;
            _open = true;
        }
        for (int i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        Work();
        lock (_gate)
        {
            _open = false;
            if (_inside > 0) _idle.Reset();
        }
        _idle.Wait();
        _commands = default;
        _results = default;
        _failure?.Throw();
        return _hits;
    }

    void IThreadPoolWorkItem.Execute()
    {
        lock (_gate)
        {
            if (!_open) return;
            _inside++;
        }
        Work();
        lock (_gate)
        {
            if (--_inside == 0 && !_open) _idle.Set();
        }
    }

    private void Work()
    {
        var commands = _commands.Span;
        var results = _results.Span;
        int hits = 0;
        try
        {
            while (true)
            {
                int start = Interlocked.Add(ref _next, Chunk) - Chunk;
                if (start >= commands.Length) break;
                int end = Math.Min(start + Chunk, commands.Length);
                for (int i = start; i < end; i++)
                {
                    if (system.Raycast(commands[i], out results[i])) hits++;
                }
            }
        }
        catch (Exception e)
        {
            // Handed to the caller, who rethrows it once every worker is out.
            lock (_gate) _failure ??= ExceptionDispatchInfo.Capture(e);
            Interlocked.Exchange(ref _next, int.MaxValue / 2);
        }
        Interlocked.Add(ref _hits, hits);
    }
}
