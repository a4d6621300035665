using Schoolday.Engine.Core;
using Schoolday.Engine.Timeline;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// A designer's trigger for cutscenes: asks the manager for a listed one, or plays its own
/// timeline on a given player and makes the skip button skip that.
/// </summary>
public sealed class TimelineController : Behaviour
{
    // A controller's skip lands a little earlier than the manager's.
    private const double SkipLeadSeconds = 0.2;

    /// <summary>The cutscene <see cref="Play"/> asks for.</summary>
    public Cutscene Cutscene;

    /// <summary>The timeline <see cref="PlayThisTimeline"/> plays.</summary>
    public TimelineAsset? OverideThisTimeline;

    public Button? SkipButton;

    /// <summary>The player last given to <see cref="PlayThisTimeline"/>.</summary>
    public TimelinePlayer? playableDirector;

    private Action? _skip;

    public void Play() => TimelineManager.Instance.PlayFromTimelines(Cutscene);

    /// <summary>Plays <see cref="OverideThisTimeline"/> on <paramref name="director"/>; the skip button then skips it.</summary>
    public void PlayThisTimeline(TimelinePlayer director)
    {
        if (OverideThisTimeline is null)
        {
            World.Log.Error($"TimelineController on '{SceneObject.Path}' has no timeline of its own to play");
            return;
        }
        director.Play(OverideThisTimeline);
        playableDirector = director;
        if (SkipButton is null)
        {
            World.Log.Error("NoSkipButtton");
            return;
        }
        SkipButton.onClick.RemoveAllListeners();
        SkipButton.onClick.AddListener(_skip ??= SkipCutscene);
    }

    /// <summary>Jumps the remembered player to just before its timeline's end; nothing before a play.</summary>
    public void SkipCutscene()
    {
        if (playableDirector is null) return;
        playableDirector.CurrentTime = playableDirector.Duration - SkipLeadSeconds;
    }
}
