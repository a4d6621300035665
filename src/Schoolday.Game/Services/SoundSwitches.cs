using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Services;

/// <summary>
/// The settings panel's music and sound switches: kept in the preference store (on until the
/// player turns them off) and applied to the mixer's music and effects channels whenever the
/// component is enabled or a switch is pressed. A copy without labels on a run-long object
/// applies the stored choice at start, before any menu opens.
/// </summary>
public sealed class SoundSwitches : Behaviour
{
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";

    /// <summary>Shows "On" or "Off" for the music; optional.</summary>
    public TextLabel? musicState;

    /// <summary>Shows "On" or "Off" for the other sounds; optional.</summary>
    public TextLabel? soundState;

    /// <summary>The music switch's face, tinted by its state; optional.</summary>
    public Image? musicSwitch;

    /// <summary>The sound switch's face, tinted by its state; optional.</summary>
    public Image? soundSwitch;

    public Color onColor = new(0.25f, 0.72f, 0.3f);
    public Color offColor = new(0.55f, 0.55f, 0.58f);

    public static bool MusicOn(World world) => world.Prefs.GetInt(MusicKey, 1) != 0;

    public static bool SoundOn(World world) => world.Prefs.GetInt(SoundKey, 1) != 0;

    protected override void OnEnable() => Apply();

    public void ToggleMusic()
    {
        World.Prefs.SetInt(MusicKey, MusicOn(World) ? 0 : 1);
        Apply();
    }

    public void ToggleSound()
    {
        World.Prefs.SetInt(SoundKey, SoundOn(World) ? 0 : 1);
        Apply();
    }

    private void Apply()
    {
        bool music = MusicOn(World);
        bool sound = SoundOn(World);
        var mixer = World.GetSystem<AudioSystem>();
        mixer.SetMuted(AudioChannel.Music, !music);
        mixer.SetMuted(AudioChannel.Effects, !sound);
        Show(musicState, musicSwitch, music);
        Show(soundState, soundSwitch, sound);
    }

    private void Show(TextLabel? state, Image? face, bool on)
    {
        if (state is not null) state.Show(on ? SettingsText.OnCaption : SettingsText.OffCaption);
        if (face is not null) face.color = on ? onColor : offColor;
    }
}
