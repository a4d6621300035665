/*
 * Checks that the sound switches mute their own channel and are remembered, and that the menu
 * music can be restarted. SoundSwitches works on the world's AudioSystem and preferences, so a
 * second fixture on the same folder shows whether the choice was kept. BGM plays through the
 * AudioSource on its own object.
 */
using Schoolday.Engine.Audio;
using Schoolday.Engine.Platform;
using Schoolday.Game.Services;

namespace Schoolday.Game.Tests.Services;

public sealed class SoundTests : IDisposable
{
    private readonly string _folder = ServicesFixture.NewDataFolder();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_switches_mute_their_channel_and_the_choice_holds_at_the_next_start()
    {
        using (var first = new ServicesFixture(_folder))
        {
            var switches = first.World.CreateObject("Settings").AddComponent<SoundSwitches>();
            var mixer = first.World.GetSystem<AudioSystem>();
            Assert.False(mixer.IsMuted(AudioChannel.Music) || mixer.IsMuted(AudioChannel.Effects));

            switches.ToggleMusic();
            Assert.True(mixer.IsMuted(AudioChannel.Music));
            Assert.False(mixer.IsMuted(AudioChannel.Effects));
            switches.ToggleSound();
            // Turns the music back on, so that the two channels end up different and the next
            // start cannot pass by treating both alike.
            switches.ToggleMusic();
            Assert.False(mixer.IsMuted(AudioChannel.Music));
            Assert.True(mixer.IsMuted(AudioChannel.Effects));
            first.Frames(1);
        }
        using var later = new ServicesFixture(_folder);
        // Adding the component is enough to restore the saved choice; no switch is pressed in this
        // world.
        later.World.CreateObject("RunLong").AddComponent<SoundSwitches>();
        var again = later.World.GetSystem<AudioSystem>();
        Assert.False(again.IsMuted(AudioChannel.Music));
        Assert.True(again.IsMuted(AudioChannel.Effects));
        Assert.Equal(0, later.World.Prefs.GetInt(SoundSwitches.SoundKey));
    }

    [Fact]
    public void The_music_restarts_unmuted_from_its_start()
    {
        using var game = new ServicesFixture(_folder);
        var obj = game.World.CreateObject("Music");
        var source = obj.AddComponent<AudioSource>();
        var music = obj.AddComponent<BGM>();
        music.MainMenuBGM = AudioClip.FromSamples("music", new float[240], 1, 60);
        source.Mute = true;
        music.PlayAudio();
        // Moves playback away from the beginning, so that a time of 0 after the next call proves a
        // restart.
        game.Seconds(1);
        music.PlayAudio();
        Assert.False(source.Mute);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time, 2);
        Assert.Equal(2, game.Log.Messages().Count(m => m == "playing"));
    }
}
