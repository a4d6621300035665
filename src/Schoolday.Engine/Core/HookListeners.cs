namespace Schoolday.Engine.Core;

/// <summary>
/// The shared body of event hooks: designer entries, then run-time listeners in the order added.
/// Invocation walks a snapshot, so listeners may add or remove listeners while it runs, and a
/// listener that throws is logged and the rest still run.
/// </summary>
public abstract class HookListeners<TListener> : IHookEntries where TListener : Delegate
{
    private readonly List<HookEntry> _entries = new();
    private readonly List<TListener> _listeners = new();
    private TListener[] _snapshot = [];
    private bool _changed;

    /// <summary>The designer's entries, in order.</summary>
    public IReadOnlyList<HookEntry> Entries => _entries;

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a designer entry (the scene loader does this).</summary>
    public void AddEntry(HookEntry entry) => _entries.Add(entry);

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    /// <summary>Removes the last-added occurrence of a listener.</summary>
    public void RemoveListener(TListener listener)
    {
        int at = _listeners.LastIndexOf(listener);
        if (at < 0) return;
        _listeners.RemoveAt(at);
        _changed = true;
    }

    /// <summary>Removes every run-time listener; designer entries stay.</summary>
    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    protected void InvokeAll(object? boxedArgument, Action<TListener> callListener)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            try
            {
                entry.Call(boxedArgument);
            }
            catch (Exception e)
            {
                Report(e, entry.ToString());
            }
        }
        if (_listeners.Count == 0) return;
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try
            {
                callListener(snapshot[i]);
            }
            catch (Exception e)
            {
                Report(e, snapshot[i].Method.Name);
            }
        }
    }

    private static void Report(Exception e, string what)
    {
        var log = World.Current?.Log;
        if (log is null) throw new InvalidOperationException($"Hook listener {what} failed outside a world", e);
        log.Exception(e, $"Hook listener {what} failed");
    }
}
