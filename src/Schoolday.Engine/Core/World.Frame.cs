namespace Schoolday.Engine.Core;

// The frame loop: the phases of FramePhase in order, each phase's systems in the schedule's order.
public sealed partial class World
{
    private enum Pass : byte { Frame, Physics, AfterFrame, Gui }

    private readonly (int Start, int End) _physicsSystems, _pointerSystems, _frameSystems, _animationSystems, _endOfFrameSystems;

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta)
    {
        _current = this;
        if (!Hold.TakeFrame())
        {
            PresentHeld();
            return;
        }
        Time.BeginFrame(realDelta);
        Timings.BeginFrame();

        // Input (and any other service that starts the frame).
        for (int i = 0; i < _frameServices.Count; i++) _frameServices[i].BeginFrame(this);

        // First frame: first-frame callbacks (ones queued by these callbacks run in the same pass).
        Timings.Mark(TimedPart.Scripts);
        RunFirstFrames();

        // Physics steps.
        Timings.Mark(TimedPart.Physics);
        RunPhysicsSteps();

        // Pointer: UI pointer events.
        Timings.Mark(TimedPart.UI);
        for (int i = _pointerSystems.Start; i < _pointerSystems.End; i++) _systems[i]?.PointerEvents();

        // Frame: per-frame callbacks, then systems that move objects every frame.
        Timings.Mark(TimedPart.Scripts);
        Walk(_frame, Pass.Frame);
        float dt = Time.DeltaTime;
        for (int i = _frameSystems.Start; i < _frameSystems.End; i++) _systems[i]?.FrameUpdate(dt);

        // Routines.
        Routines.ResumeDue();

        // Animation: the animators pose their figures, then the timelines pose theirs over them.
        Timings.Mark(TimedPart.Animation);
        for (int i = _animationSystems.Start; i < _animationSystems.End; i++) _systems[i]?.Animate(dt);

        // After frame: after-frame callbacks.
        Timings.Mark(TimedPart.Scripts);
        Walk(_afterFrame, Pass.AfterFrame);

        // GUI: the immediate-mode GUI pass, then the presenter shows the frame (a window draws it,
        // and marks where it hands the frame to the display).
        if (Presenter is not null)
        {
            Timings.Mark(TimedPart.UI);
            Gui.Clear();
            Walk(_gui, Pass.Gui);
            Timings.Mark(TimedPart.Rendering);
            Presenter.Present(this);
        }

        // End of frame.
        Timings.Mark(TimedPart.Scripts);
        DestroyPending();
        MainThread.Drain(Log);
        for (int i = 0; i < _frameServices.Count; i++) _frameServices[i].EndFrame(this);
        for (int i = _endOfFrameSystems.Start; i < _endOfFrameSystems.End; i++) _systems[i]?.EndOfFrame();
        Timings.EndFrame();
    }

    /// <summary>Where the game thread's time went in the last frames (<see cref="FrameTimings"/>).</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>Stops the game between frames for a developer (see <see cref="FrameHold"/>).</summary>
    public FrameHold Hold { get; } = new();

    // A held frame: input is read (the developer's panel needs it) and the last state is shown again.
    private void PresentHeld()
    {
        for (int i = 0; i < _frameServices.Count; i++) _frameServices[i].BeginFrame(this);
        Presenter?.Present(this);
        for (int i = 0; i < _frameServices.Count; i++) _frameServices[i].EndFrame(this);
    }

    private void RunFirstFrames()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (!b.Live || b.Started) continue;
            b.Started = true;
            Call(b, static x => x.OnFirstFrame());
            if (b.Live) Register(b);
        }
        _startQueue.Clear();
    }

    private void RunPhysicsSteps()
    {
        const double step = GameTime.PhysicsStep;
        // Keep a tiny tolerance so that 0.02 s frames step exactly once despite rounding.
        while (Time.PhysicsAccumulator >= step - 1e-9)
        {
            Time.PhysicsAccumulator -= step;
            Time.EnterPhysicsStep();
            try
            {
                Walk(_physics, Pass.Physics);
                for (int i = _physicsSystems.Start; i < _physicsSystems.End; i++) _systems[i]?.PhysicsStep(GameTime.PhysicsStep);
            }
            finally
            {
                Time.LeavePhysicsStep();
            }
        }
    }

    private void Walk(BehaviourList list, Pass pass)
    {
        int n = list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                if (b is null) continue;
                try
                {
                    switch (pass)
                    {
                        case Pass.Frame: b.OnFrame(); break;
                        case Pass.Physics: b.OnPhysicsStep(); break;
                        case Pass.AfterFrame: b.OnAfterFrame(); break;
                        case Pass.Gui: b.OnGui(Gui); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, b.ToString());
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }
}
