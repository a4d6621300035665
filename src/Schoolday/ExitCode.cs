namespace Schoolday;

/// <summary>The executable's exit codes (tests and acceptance checks rely on them).</summary>
public static class ExitCode
{
    public const int Normal = 0;
    public const int BadInput = 1;
    public const int WaitTimedOut = 3;
    public const int Crashed = 4;
}
