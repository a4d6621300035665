using System.Text;

namespace Schoolday.Engine.Core;

/// <summary>
/// The declared order of a world's frame: its phases, and in each phase that calls systems the
/// system types in the order they run. Every system a world makes must be declared here, with a
/// phase or, for one that only holds a world's shared state, without one; a system that is not
/// declared cannot be made. The engine declares its own systems; an assembly on top of it adds
/// its systems at a named place (<see cref="With{T}(FramePhase, Type?)"/>), so one schedule, built
/// once, runs the game, its tests and its benchmarks alike.
/// </summary>
public sealed class FrameSchedule
{
    /// <summary>No systems: a world of plain objects and behaviours.</summary>
    public static FrameSchedule Empty { get; } = new([]);

    private readonly Entry[] _entries;
    private readonly Dictionary<Type, int> _slots = new();

    private FrameSchedule(Entry[] entries)
    {
        _entries = entries;
        for (int i = 0; i < entries.Length; i++) _slots.Add(entries[i].Type, i);
    }

    /// <summary>Declared systems in running order (phase by phase; those without a phase last).</summary>
    public int Count => _entries.Length;

    /// <summary>The schedule with system <typeparamref name="T"/> added to <paramref name="phase"/>: before <paramref name="before"/>, or last in the phase.</summary>
    public FrameSchedule With<T>(FramePhase phase, Type? before = null) where T : WorldSystem =>
        Insert(new Entry(typeof(T), CheckedPhase(phase)), before);

    /// <summary>The schedule with system <typeparamref name="T"/> declared outside the frame: it holds shared state and no frame calls it.</summary>
    public FrameSchedule With<T>() where T : WorldSystem => Insert(new Entry(typeof(T), null), null);

    /// <summary>The place of a system type in the running order; -1 when it is not declared.</summary>
    public int SlotOf(Type system) => _slots.TryGetValue(system, out int slot) ? slot : -1;

    /// <summary>The phase of the system at a place (null: outside the frame).</summary>
    public FramePhase? PhaseAt(int slot) => _entries[slot].Phase;

    /// <summary>The places of the systems that run in <paramref name="phase"/>, as a range of slots.</summary>
    public (int Start, int End) SlotsOf(FramePhase phase)
    {
        int start = 0;
        while (start < _entries.Length && _entries[start].Phase < phase) start++;
        int end = start;
        while (end < _entries.Length && _entries[end].Phase == phase) end++;
        return (start, end);
    }

    /// <summary>The phases in order with their systems, then the systems outside the frame: one line for the log.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            if (text.Length > 0) text.Append(" > ");
            text.Append(phase);
            var (start, end) = SlotsOf(phase);
            if (start == end) continue;
            text.Append(" (");
            for (int i = start; i < end; i++) text.Append(i > start ? ", " : "").Append(_entries[i].Type.Name);
            text.Append(')');
        }
        int outside = LastOf(FramePhase.EndOfFrame);
        if (outside < _entries.Length) text.Append("; outside the frame: ");
        for (int i = outside; i < _entries.Length; i++) text.Append(i > outside ? ", " : "").Append(_entries[i].Type.Name);
        return text.ToString();
    }

    private static FramePhase CheckedPhase(FramePhase phase) => phase switch
    {
        FramePhase.Physics or FramePhase.Pointer or FramePhase.Frame or FramePhase.Animation or FramePhase.EndOfFrame => phase,
        _ => throw new ArgumentException($"the {phase} phase calls no systems", nameof(phase)),
    };

    private FrameSchedule Insert(Entry entry, Type? before)
    {
        if (_slots.ContainsKey(entry.Type)) throw new InvalidOperationException($"{entry.Type.Name} is declared twice");
        int at;
        if (before is not null)
        {
            at = SlotOf(before);
            if (at < 0 || _entries[at].Phase != entry.Phase) throw new ArgumentException($"{before.Name} is not declared in the {entry.Phase} phase", nameof(before));
        }
        else
        {
            at = LastOf(entry.Phase);
        }
        var entries = new Entry[_entries.Length + 1];
        Array.Copy(_entries, entries, at);
        entries[at] = entry;
        Array.Copy(_entries, at, entries, at + 1, _entries.Length - at);
        return new FrameSchedule(entries);
    }

    // The place just after the last entry of a phase; outside the frame comes after every phase.
    private int LastOf(FramePhase? phase)
    {
        if (phase is null) return _entries.Length;
        int at = 0;
        while (at < _entries.Length && _entries[at].Phase is { } p && p <= phase) at++;
        return at;
    }

    private readonly record struct Entry(Type Type, FramePhase? Phase);
}
