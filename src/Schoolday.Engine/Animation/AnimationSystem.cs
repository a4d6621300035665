using Schoolday.Engine.Core;

namespace Schoolday.Engine.Animation;

/// <summary>
/// The animation phase of the frame (after routines): advances every live animator, hands its
/// root motion over, then runs the pose solvers in order.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator?> _animators = new(128);
    private readonly List<PoseSolver?> _solvers = new(32);
    private bool _walking;
    private bool _holes;

    /// <summary>Number of animators that take part in the frame.</summary>
    public int AnimatorCount { get; private set; }

    internal void Add(Animator animator)
    {
        _animators.Add(animator);
        AnimatorCount++;
    }

    internal void Remove(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0) return;
        AnimatorCount--;
        if (_walking) { _animators[i] = null; _holes = true; }
        else _animators.RemoveAt(i);
    }

    /// <summary>Adds a solver that runs after the animators each frame.</summary>
    public void AddSolver(PoseSolver solver)
    {
        ArgumentNullException.ThrowIfNull(solver);
        int at = _solvers.Count;
        while (at > 0 && (_solvers[at - 1]?.SolveOrder ?? int.MinValue) > solver.SolveOrder) at--;
        _solvers.Insert(at, solver);
    }

    public void RemoveSolver(PoseSolver solver)
    {
        int i = _solvers.IndexOf(solver);
        if (i < 0) return;
        if (_walking) { _solvers[i] = null; _holes = true; }
        else _solvers.RemoveAt(i);
    }

    protected internal override void Animate(float deltaTime)
    {
        _walking = true;
        try
        {
            // Animators enabled during this walk join next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var animator = _animators[i];
                if (animator is null) continue;
                try
                {
                    animator.Tick(deltaTime);
                }
                catch (Exception e)
                {
                    World.Log.Exception(e, animator.ToString());
                }
            }
            count = _solvers.Count;
            for (int i = 0; i < count; i++)
            {
                var solver = _solvers[i];
                if (solver is null) continue;
                try
                {
                    solver.SolvePose();
                }
                catch (Exception e)
                {
                    World.Log.Exception(e, solver.ToString());
                }
            }
        }
        finally
        {
            _walking = false;
            if (_holes)
            {
                _animators.RemoveAll(a => a is null);
                _solvers.RemoveAll(s => s is null);
                _holes = false;
            }
        }
    }
}
