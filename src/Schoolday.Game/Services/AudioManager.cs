using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>The scene's main audio source and the activity-complete sound, for designers' hooks.</summary>
public sealed class AudioManager : Manager<AudioManager>
{
    public AudioSource? _AudioSource;

    /// <summary>The activity-complete sound; a menu's manager has none.</summary>
    public AudioClip? ActivityCompleteClip;

    protected override void OnFirstFrame() => _AudioSource = SceneObject.GetComponent<AudioSource>();

    /// <summary>Plays the activity-complete sound on the manager's source.</summary>
    public void PlayActivityComplete()
    {
        if (ActivityCompleteClip is not null) _AudioSource?.PlayOneShot(ActivityCompleteClip);
    }

    /// <summary>Plays a clip once on the manager's source (button clicks, alarms).</summary>
    public void PlayOneShot(AudioClip clip) => _AudioSource?.PlayOneShot(clip);
}
