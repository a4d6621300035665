using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Stands for a running cutscene: while its object is active the level is in cutscene mode (and
/// the skip button shows if the cutscene may be skipped); each start and end runs a hook.
/// </summary>
public sealed class TimelineEvents : Behaviour
{
    public bool SkipAble;
    public readonly EventHook OnTimelineStart = new();
    public readonly EventHook OnTimelineEnd = new();

    protected override void OnEnable()
    {
        if (TimelineManager.HasLiveInstance)
        {
            TimelineManager.Instance.SkipButtonHadler(SkipAble);
            TimelineManager.Instance.isTimeLine(true);
        }
        OnTimelineStart.Invoke();
    }

    protected override void OnDisable()
    {
        if (TimelineManager.HasLiveInstance)
        {
            TimelineManager.Instance.SkipButtonHadler(false);
            TimelineManager.Instance.isTimeLine(false);
        }
        OnTimelineEnd.Invoke();
    }
}
