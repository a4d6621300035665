namespace Schoolday.Engine.Core;

internal enum WaitKind : byte
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
    Routine,
}

/// <summary>
/// What a routine waits for before it resumes; yield one from a routine body. A value type, so
/// yielding it allocates nothing.
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;

    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, Routine? other = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume in the next frame's routine phase.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many scaled seconds have passed (never while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Resume once this many real seconds have passed, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume in the first routine phase in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume in the first routine phase in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Resume once another routine has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, other: routine);
}
