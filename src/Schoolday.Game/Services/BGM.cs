using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Services;

/// <summary>The menu music, on a source that survives scene loads.</summary>
public sealed class BGM : Behaviour
{
    public AudioClip MainMenuBGM = null!;

    protected override void OnCreate() => SceneObject.SurviveSceneLoads();

    /// <summary>Plays the music from its start on the object's source, unmuted.</summary>
    public void PlayAudio()
    {
        var source = SceneObject.GetComponent<AudioSource>()!;
        source.Mute = false;
        source.Clip = MainMenuBGM;
        source.Play();
        World.Log.Info("playing");
    }
}
