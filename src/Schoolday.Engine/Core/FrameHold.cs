namespace Schoolday.Engine.Core;

/// <summary>
/// Holds a world's game still for a developer looking into it: while held, a frame reads input and
/// presents what is there, and nothing else runs (no time passes, no callback, physics, routine or
/// animation); <see cref="Step"/> lets exactly one whole frame through.
/// </summary>
public sealed class FrameHold
{
    private int _steps;

    /// <summary>Whether the game is held between frames.</summary>
    public bool Held { get; set; }

    /// <summary>While held, runs one more whole frame (the next one).</summary>
    public void Step() => _steps++;

    /// <summary>Whether this frame runs whole: not held, or held with a step asked for (which it takes).</summary>
    internal bool TakeFrame()
    {
        if (!Held) return true;
        if (_steps == 0) return false;
        _steps--;
        return true;
    }
}
