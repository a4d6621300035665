namespace Schoolday.Engine.Core;

/// <summary>
/// The one clock of a world. The host hands each frame's real duration to the world (headless: a
/// fixed 1/60 s); every wait, timer and physics step reads these values.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Largest scaled time one frame may advance, so a stall does not explode the simulation.</summary>
    public const float MaxFrameDelta = 0.3333333f;

    private float _timeScale = 1f;
    private float _frameDelta;
    private bool _inPhysicsStep;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => _inPhysicsStep ? PhysicsStep : _frameDelta;

    /// <summary>Scaled seconds of this frame even inside a physics step.</summary>
    public float FrameDeltaTime => _frameDelta;

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one physics step (0.02).</summary>
    public float FixedDeltaTime => PhysicsStep;

    /// <summary>Global speed of scaled time; 0 stops scaled time and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative") : value;
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public double TimeSinceSceneLoad => Time - SceneLoadedAt;

    /// <summary>Frames run so far; the first frame is number 1 while it runs.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The frame rate the host should pace the window at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double SceneLoadedAt { get; private set; }

    internal double PhysicsAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        _frameDelta = MathF.Min(realDelta, MaxFrameDelta) * _timeScale;
        Time += _frameDelta;
        PhysicsAccumulator += _frameDelta;
    }

    internal void EnterPhysicsStep() => _inPhysicsStep = true;

    internal void LeavePhysicsStep() => _inPhysicsStep = false;

    internal void MarkSceneLoaded() => SceneLoadedAt = Time;
}
