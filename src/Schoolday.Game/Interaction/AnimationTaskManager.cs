using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Runs the tap chore that is under way: the shared progress bar chases the progress the taps
/// add, a periodic tick slows the actor's animation almost to a stop, and a full bar releases the
/// camera and runs the task's completion hook. One task runs at a time.
/// </summary>
public sealed class AnimationTaskManager : Manager<AnimationTaskManager>
{
    /// <summary>Playback speed of the actor between a tick and the next tap.</summary>
    public const float SlowSpeed = 0.05f;

    private const float CompletionDelay = 0.1f;

    private readonly Action<float> _checkTask;
    private Routine? _bar;

    public AnimationTaskManager() => _checkTask = _ => CheckTask();

    /// <summary>The shared progress bar; its maximum is the progress a task needs.</summary>
    [SetInScene]
    public Slider TaskSlider = null!;

    /// <summary>The running task's completion hook (replaced when a task starts).</summary>
    public EventHook OnTaskComplete = new();

    public Animator? CurrentAnimator;
    public bool performing;
    public float progress;

    /// <summary>Progress of the running task in bar units; setting it sends the bar towards it.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            progress = value;
            StopRoutine(_bar);
            _bar = StartRoutine(MoveBar(value));
        }
    }

    protected override void OnEnable() => Init();

    /// <summary>Hides the bar and watches it for the moment it is full.</summary>
    public void Init()
    {
        if (TaskSlider is null)
        {
            World.Log.Error("No Slider");
            return;
        }
        TaskSlider.SceneObject.SetActive(false);
        TaskSlider.onValueChanged.AddListener(_checkTask);
    }

    /// <summary>Shows the bar and starts the slow-down tick on <paramref name="m_animator"/> every <paramref name="timer"/> seconds.</summary>
    public void StartTask(Animator m_animator, float timer)
    {
        TaskSlider.SceneObject.SetActive(true);
        // The bar keeps showing the previous task's value until the first tap moves it.
        progress = 0f;
        StartRoutine(Tick(m_animator, timer));
    }

    /// <summary>A tap: full speed until the next tick, and the bar's target moves on.</summary>
    public void Taping(float value)
    {
        if (CurrentAnimator is not null) CurrentAnimator.Speed = 1f;
        Progress = progress + value;
    }

    /// <summary>
    /// At a full bar the tick and the bar stop and the task completes shortly after. Only a task
    /// that runs completes: the bar is shared, and another chore filling it (the tuck-in's taps)
    /// must not finish the last task over again.
    /// </summary>
    public void CheckTask()
    {
        if (!performing || !GameMath.Approximately(TaskSlider.value, TaskSlider.maxValue)) return;
        StopAllRoutines();
        _bar = null;
        StartRoutine(Complete(CompletionDelay));
    }

    private IEnumerator<Wait> Tick(Animator actor, float timer)
    {
        CurrentAnimator = actor;
        performing = true;
        while (performing)
        {
            yield return Wait.ForSeconds(timer);
            actor.Speed = SlowSpeed;
        }
    }

    private IEnumerator<Wait> MoveBar(float target)
    {
        // The bar clamps to its range: a target past the maximum stops it at the maximum, where
        // the completion check ends this routine.
        while (!GameMath.Approximately(TaskSlider.value, target))
        {
            TaskSlider.value = GameMath.MoveTowards(TaskSlider.value, target, World.Time.FrameDeltaTime);
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> Complete(float delay)
    {
        if (CameraManager.HasLiveInstance) CameraManager.Instance.FocusThis(false, null);
        performing = false;
        yield return Wait.ForSeconds(delay);
        OnTaskComplete.Invoke();
        if (CurrentAnimator is not null && CurrentAnimator.Speed != 1f)
        {
            yield return Wait.NextFrame;
            CurrentAnimator.Speed = 1f;
        }
    }
}
