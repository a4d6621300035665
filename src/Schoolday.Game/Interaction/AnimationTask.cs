using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Interaction;

/// <summary>
/// One tap chore (brushing teeth, sweeping): the camera closes in on <see cref="ActorPosition"/>,
/// the tap button appears, and every tap keeps <see cref="Actor"/> moving and pushes the shared
/// progress bar of the <see cref="AnimationTaskManager"/> on.
/// </summary>
public sealed class AnimationTask : Behaviour
{
    private readonly Action _tap;
    private readonly Action _end;

    private int _taps;

    public AnimationTask()
    {
        _tap = Tap;
        _end = End;
    }

    [SetInScene]
    public Button TapButton = null!;
    public ButtonSpriteType Sprite = ButtonSpriteType.None;

    /// <summary>Progress each tap adds, in the bar's units.</summary>
    public float TapProgress = 3f;

    /// <summary>Reads taps done of the taps that fill the bar, so the player sees the goal; may be empty.</summary>
    public TextLabel? GoalLabel;

    /// <summary>Seconds between the slow-down ticks.</summary>
    public float SlowDownRate = 0.3f;

    [SetInScene]
    public Animator Actor = null!;

    /// <summary>What the camera looks at during the task.</summary>
    [SetInScene]
    public Transform ActorPosition = null!;

    /// <summary>Runs when the task starts; designers start the actor's animation here.</summary>
    public readonly EventHook OnTaskStart = new();

    public readonly EventHook OnTaskComplete = new();

    public AnimationTaskManager manager = null!;

    protected override void OnEnable() => manager = AnimationTaskManager.Instance;

    public void StartTask()
    {
        if (CameraManager.HasLiveInstance)
        {
            var camera = CameraManager.Instance;
            camera.MoveSpeed = camera.DefaultCameraMoveSpeed;
            camera.RotationSpeed = camera.DefaultCameraRotationSpeed;
            camera.Target = ActorPosition;
            camera.Focus(true);
        }
        TapButton.SceneObject.SetActive(true);
        TapButton.onClick.RemoveAllListeners();
        TapButton.onClick.AddListener(_tap);
        manager.StartTask(Actor, SlowDownRate);
        _taps = 0;
        ShowGoal();
        OnTaskStart.Invoke();

        // Completion runs the designer's entries of this task's hook first, then hides the bar
        // and the button.
        OnTaskComplete.RemoveAllListeners();
        manager.OnTaskComplete.RemoveAllListeners();
        OnTaskComplete.AddListener(_end);
        manager.OnTaskComplete = OnTaskComplete;
        ActionIcons.Put(TapButton, Sprite);
    }

    private void Tap()
    {
        _taps++;
        ShowGoal();
        manager.Taping(TapProgress);
    }

    private void ShowGoal() => TapGoal.Show(GoalLabel, _taps, TapGoal.TapsToFill(manager.TaskSlider.maxValue, TapProgress));

    private void End()
    {
        manager.TaskSlider.SceneObject.SetActive(false);
        TapButton.SceneObject.SetActive(false);
    }
}
