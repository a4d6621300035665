namespace Schoolday.Engine.Animation;

/// <summary>A named state of a controller's layer 0: it plays one clip, a blend tree, or nothing.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }

    public int NameHash { get; init; }

    /// <summary>Group name that transitions can start from ("Action" for the action loops).</summary>
    public string? Tag { get; init; }

    /// <summary>Playback speed factor of the state.</summary>
    public float Speed { get; init; } = 1f;

    public AnimationClip? Clip { get; init; }

    public BlendTree? Blend { get; init; }

    /// <summary>Transitions that leave this state, tested in order.</summary>
    public AnimatorTransition[] Transitions { get; internal set; } = [];

    /// <summary>Number of clips the state blends.</summary>
    public int MotionCount => Blend?.Motions.Length ?? (Clip is null ? 0 : 1);

    /// <summary>True when the state's clips loop (a blend tree loops when its first clip does).</summary>
    public bool Loop => Blend is not null ? Blend.Motions[0].Clip.Loop : Clip?.Loop ?? false;

    public AnimationClip MotionClip(int index) => Blend is not null ? Blend.Motions[index].Clip : Clip!;
}
