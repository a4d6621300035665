namespace Schoolday.Engine.Core;

/// <summary>Runs the routines of one world: starting runs to the first wait, each frame resumes due ones.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameTime _time;
    private readonly EngineLog _log;
    private readonly List<Routine> _running = new(256);

    public RoutineScheduler(GameTime time, EngineLog log)
    {
        _time = time;
        _log = log;
    }

    public int Count => _running.Count;

    public void Start(Routine routine)
    {
        routine.StartedFrame = _time.FrameCount;
        if (Advance(routine)) _running.Add(routine);
    }

    /// <summary>The routine phase: resumes every routine whose wait is over, in start order.</summary>
    public void ResumeDue()
    {
        int count = _running.Count;
        int frame = _time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var routine = _running[i];
            if (routine.IsDone || routine.StartedFrame == frame) continue;
            if (IsDue(routine)) Advance(routine);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    private bool IsDue(Routine routine)
    {
        var wait = routine.Current;
        return wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledSeconds => _time.Time >= routine.ResumeAt,
            WaitKind.RealSeconds => _time.RealTime >= routine.ResumeAt,
            WaitKind.Until => wait.Condition!(),
            WaitKind.While => !wait.Condition!(),
            WaitKind.Routine => wait.Other!.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs the body to its next wait; false when it ended.</summary>
    private bool Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            // A failing routine ends; the rest of the game goes on.
            _log.Exception(e, $"Routine of {routine.Owner}");
            End(routine);
            return false;
        }
        if (routine.IsDone) return false;
        if (!more)
        {
            End(routine);
            return false;
        }
        var wait = routine.Body.Current;
        routine.Current = wait;
        routine.ResumeAt = wait.Kind switch
        {
            WaitKind.ScaledSeconds => _time.Time + wait.Seconds,
            WaitKind.RealSeconds => _time.RealTime + wait.Seconds,
            _ => 0d,
        };
        return true;
    }

    private static void End(Routine routine)
    {
        routine.Finish();
        routine.Owner.ForgetRoutine(routine);
    }

    public void Clear()
    {
        foreach (var r in _running) r.Finish();
        _running.Clear();
    }
}
