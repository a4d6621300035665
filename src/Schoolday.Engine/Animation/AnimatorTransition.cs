namespace Schoolday.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an
/// exit time, once the source state's normalized time has reached it. The two states are blended
/// over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Index of the destination state.</summary>
    public required int To { get; init; }

    public required AnimatorCondition[] Conditions { get; init; }

    /// <summary>Normalized time of the source state before which the transition waits (null: none).</summary>
    public float? ExitTime { get; init; }

    /// <summary>Seconds of cross-fade (0: switch at once).</summary>
    public float Duration { get; init; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; init; }
}
