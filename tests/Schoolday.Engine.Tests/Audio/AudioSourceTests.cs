/*
 * Checks playback of audio sources in a world whose sound device is replaced by a recorder. Tests
 * start clips, run whole frames of a sixtieth of a second, and then compare the source's state
 * with the starts, stops and last shape the device received. Clips have 60 samples per second, so
 * lengths can be counted in frames. The frame in which a voice starts does not advance it, which
 * is why many frame counts are one higher than the clip's length suggests.
 */
using System.Numerics;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly World _world = new(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
    private readonly RecordingDevice _device = new();

    /// <summary>
    /// The recorder goes in before any source exists, so voice numbers and calls are seen from the
    /// first start on.
    /// </summary>
    public AudioSourceTests() => _world.GetSystem<AudioSystem>().Device = _device;

    public void Dispose() => _world.Dispose();

    // One second of silence at 60 samples per second: one sample per frame.
    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.FromSamples(name, new float[(int)(seconds * 60)], 1, 60);

    private AudioSource Source(Vector3 position = default)
    {
        var obj = _world.CreateObject("Speaker");
        obj.Transform.Position = position;
        return obj.AddComponent<AudioSource>();
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _world.RunFrame(Frame);
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_when_the_game_is_paused()
    {
        var source = Source();
        source.Clip = Clip(1f);
        // Game time stands still from here, so any progress of the clip has to come from real
        // frame time.
        _world.Time.TimeScale = 0f;

        source.Play();
        Run(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(29f / 60f, source.Time, 4); // the frame it started in does not count

        // 61 frames in all, 60 of them counted: exactly the clip's one second. Once ended, the
        // position goes back to 0.
        Run(31);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(["start 1 clip", "stop 1"], _device.Calls);
    }

    [Fact]
    public void Play_while_playing_restarts_from_the_beginning_and_a_loop_wraps_around()
    {
        var source = Source();
        source.Clip = Clip(0.5f);
        source.Loop = true;
        source.Play();
        Run(20);

        source.Play();
        Assert.Equal(0f, source.Time);
        // One frame that does not count, then 45 that do. The clip is 30 frames long, so it wraps
        // once and stands at frame 15.
        Run(1 + 45);
        Assert.True(source.IsPlaying);
        Assert.Equal(15f / 60f, source.Time, 4);
        // A restart stops voice 1 and takes a new number, while the loop's wrap starts voice 2
        // again without a stop in between.
        Assert.Equal(["start 1 clip", "stop 1", "start 2 clip", "start 2 clip"], _device.Calls);
    }

    [Fact]
    public void Pitch_speeds_the_clip_up_and_one_shots_overlap_until_each_ends()
    {
        var source = Source();
        source.Clip = Clip(1f);
        source.Pitch = 2f;
        source.Play();
        source.PlayOneShot(Clip(2f, "ring"), 0.5f);
        // At double speed the main clip needs 30 counted frames and the ring 60. After 32 frames,
        // 31 have counted, so only the ring is left; the 30 that follow bring the count to 61 and
        // end it too.
        Run(32);

        // IsPlaying also covers one-shots and stays true here, so it is the position back at 0
        // that shows the main clip has ended.
        Assert.False(source.IsPlaying && source.Time > 0f, "the main clip should have ended after half a second");
        Assert.True(source.IsPlaying, "the two-second one-shot plays at double speed for one second");
        Run(30);
        Assert.False(source.IsPlaying);
        Assert.Equal(["start 1 clip", "start 2 ring", "stop 1", "stop 2"], _device.Calls);
    }

    [Fact]
    public void Stop_and_disabling_end_every_voice()
    {
        var source = Source();
        source.Clip = Clip(1f);
        source.Play();
        source.PlayOneShot(Clip(1f));
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Stop ends the main voice and the one-shot in the order they started. The numbers of
        // ended voices are not reused, so the next start is 3.
        Assert.Equal(["start 1 clip", "start 2 clip", "stop 1", "stop 2", "start 3 clip", "stop 3"], _device.Calls);
    }

    [Theory]
    [InlineData(0f, 20f, false, 0.8f, 0f)]       // flat sound: distance does not matter
    [InlineData(1f, 0.5f, false, 0.8f, 1f)]      // inside the minimum distance
    [InlineData(1f, 5.5f, false, 0.4f, 1f)]      // halfway from 1 to 10 m
    [InlineData(1f, 20f, false, 0f, 1f)]         // beyond the maximum distance
    [InlineData(0.5f, 5.5f, false, 0.6f, 0.5f)]  // half placed in the world
    [InlineData(1f, 5.5f, true, 0f, 1f)]         // muted
    public void Spatial_sources_fade_linearly_with_distance_and_pan_to_the_listeners_side(float blend, float distance, bool mute, float volume, float pan)
    {
        var ears = _world.CreateObject("Camera");
        ears.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // facing +X: its right is -Z
        ears.AddComponent<AudioListener>();
        // The listener's right is -Z, so the source lies fully to the right and pan equals the
        // blend.
        var source = Source(new Vector3(0f, 0f, -distance));
        source.Clip = Clip(1f);
        source.Volume = 0.8f;
        source.SpatialBlend = blend;
        source.MinDistance = 1f;
        source.MaxDistance = 10f;
        source.Mute = mute;

        source.Play();
        Run(1);

        var shape = _device.LastShape;
        // At 5.5 m the fade is (10 - 5.5) / (10 - 1) = 0.5, giving 0.8 × 0.5 = 0.4. With half
        // blend only half of that loss applies: 0.8 × 0.75 = 0.6. Muting zeroes the volume but
        // leaves the pan as it was.
        Assert.Equal(volume, shape.Volume, 4);
        Assert.Equal(pan, shape.Pan, 4);
    }

    [Theory]
    [InlineData(AudioChannel.Music, 0.5f, 0.5f, false, 0.2f)]    // source 0.8 × channel × master
    [InlineData(AudioChannel.Effects, 0.5f, 0.5f, false, 0.4f)]  // the music's volume leaves effects alone, the master's does not
    [InlineData(AudioChannel.Music, 1f, 0f, false, 0f)]
    [InlineData(AudioChannel.Music, 1f, 1f, true, 0f)]           // the switch mutes whatever the volume
    public void Channel_and_master_volumes_scale_a_source_and_a_mute_silences_it(AudioChannel channel, float musicVolume, float master, bool musicMuted, float heard)
    {
        // The factors multiply: 0.8 × 0.5 × 0.5 = 0.2 for music. An effects source skips the music
        // factor and gets 0.8 × 0.5 = 0.4.
        var mixer = _world.GetSystem<AudioSystem>();
        mixer.SetVolume(AudioChannel.Music, musicVolume);
        mixer.MasterVolume = master;
        mixer.SetMuted(AudioChannel.Music, musicMuted);
        var source = Source();
        source.Clip = Clip(1f);
        source.Volume = 0.8f;
        source.Channel = channel;

        source.Play();
        Run(1);

        Assert.Equal(heard, _device.LastShape.Volume, 4);
    }

    [Fact]
    public void Without_a_listener_the_rendering_camera_hears()
    {
        var camera = _world.CreateObject("Camera");
        // The camera is 100 m from the source at the origin, past the 50 m maximum, so silence is
        // expected only if distance is measured from the camera.
        camera.Transform.Position = new Vector3(100f, 0f, 0f);
        camera.AddComponent<Camera>();
        var source = Source();
        source.Clip = Clip(1f);
        source.SpatialBlend = 1f;
        source.MaxDistance = 50f;

        source.Play();
        Run(1);

        Assert.Equal(0f, _device.LastShape.Volume);
    }

    /// <summary>
    /// Starts and stops share one list so that their order can be compared. Shapes are kept apart,
    /// and only the latest, whichever voice it was for; tests that read it therefore play a single
    /// voice.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Calls { get; } = new();

        public (float Volume, float Pitch, float Pan) LastShape { get; private set; }

        public void Start(int voice, AudioClip clip) => Calls.Add($"start {voice} {clip.Name}");

        public void Shape(int voice, float volume, float pitch, float pan) => LastShape = (volume, pitch, pan);

        public void Stop(int voice) => Calls.Add($"stop {voice}");
    }
}
