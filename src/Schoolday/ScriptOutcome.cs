namespace Schoolday;

/// <summary>How a script stands after a frame.</summary>
public enum ScriptOutcome
{
    Running,
    /// <summary>Every step ran.</summary>
    Finished,
    /// <summary>A <c>quit</c> step ended the run.</summary>
    Quit,
    /// <summary>A step could not run (a path that names nothing); <see cref="ScriptPlayer.Failure"/> says why.</summary>
    Failed,
    /// <summary>A <c>wait_for</c> timed out; <see cref="ScriptPlayer.Failure"/> names the step.</summary>
    TimedOut,
}
