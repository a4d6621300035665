namespace Schoolday.Engine.Core;

/// <summary>A resumable task of a behaviour; the handle to stop it or wait for it.</summary>
public sealed class Routine
{
    internal readonly IEnumerator<Wait> Body;
    internal Wait Current;
    internal double ResumeAt;
    internal int StartedFrame;

    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Body.Dispose();
    }
}
