using Schoolday.Engine.Core;

namespace Schoolday.Engine.Audio;

/// <summary>
/// Plays clips from the object's position: one main clip (<see cref="Play"/>, optionally looping)
/// and any number of overlapping one-shots. Spatial sounds fade linearly from the minimum to the
/// maximum distance to the listener and pan by its side. The engine advances the clip time in
/// real seconds every frame, with or without an audio device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<Voice> _oneShots = new(4);
    private Voice _main;
    private float _volume = 1f;
    private float _spatialBlend;

    /// <summary>The main clip that <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (1: as recorded; 2: an octave up and twice as fast).</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer channel: effects unless set to music.</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>The main clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0: heard the same everywhere; 1: fully placed in the world by distance and side.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Up to this distance a spatial sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>From this distance on a spatial sound is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>True while the main clip or a one-shot plays.</summary>
    public bool IsPlaying => _main.Id != 0 || _oneShots.Count > 0;

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => _main.Id != 0 ? _main.Time : 0f;

    /// <summary>Plays the main clip from its beginning (restarting it if it plays); nothing without a clip.</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip is null) return;
        var system = World.GetSystem<AudioSystem>();
        if (_main.Id != 0) system.StopVoice(_main.Id);
        _main = new Voice(system.StartVoice(clip), clip, 1f);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var system = World.GetSystem<AudioSystem>();
        if (_main.Id != 0) system.StopVoice(_main.Id);
        _main = default;
        for (int i = 0; i < _oneShots.Count; i++) system.StopVoice(_oneShots[i].Id);
        _oneShots.Clear();
    }

    /// <summary>Plays a clip once on top of whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var system = World.GetSystem<AudioSystem>();
        _oneShots.Add(new Voice(system.StartVoice(clip), clip, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>Moves the clip times on by real seconds and shapes the voices for the listener.</summary>
    internal void Advance(AudioSystem system, float seconds, float spatialGain, float pan)
    {
        float step = seconds * MathF.Max(0f, Pitch);
        float gain = Mute ? 0f : system.GainOf(Channel) * Volume * (1f - SpatialBlend + SpatialBlend * spatialGain);
        if (_main.Id != 0)
        {
            if (AdvanceVoice(ref _main, step))
            {
                if (Loop)
                {
                    _main.Time = _main.Clip.Length > 0f ? MathF.Max(0f, _main.Time - _main.Clip.Length) % _main.Clip.Length : 0f;
                    system.RestartVoice(_main.Id, _main.Clip);
                }
                else
                {
                    system.StopVoice(_main.Id);
                    _main = default;
                }
            }
            if (_main.Id != 0) system.ShapeVoice(_main.Id, gain, Pitch, pan);
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (AdvanceVoice(ref shot, step))
            {
                system.StopVoice(shot.Id);
                _oneShots.RemoveAt(i);
                continue;
            }
            _oneShots[i] = shot;
            system.ShapeVoice(shot.Id, gain * shot.VolumeScale, Pitch, pan);
        }
    }

    // Less than this is left of a clip that has played out (frame times do not add up exactly).
    private const float EndTolerance = 1e-4f;

    // True when the voice reached the end of its clip. A voice started this frame keeps time 0.
    private static bool AdvanceVoice(ref Voice voice, float step)
    {
        if (voice.Fresh) { voice.Fresh = false; return false; }
        voice.Time += step;
        return voice.Time >= voice.Clip.Length - EndTolerance;
    }

    protected internal override void OnEnable() => World.GetSystem<AudioSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        World.GetSystem<AudioSystem>().Remove(this);
    }

    private struct Voice(int id, AudioClip clip, float volumeScale)
    {
        public readonly int Id = id;
        public readonly AudioClip Clip = clip;
        public readonly float VolumeScale = volumeScale;
        public float Time;
        public bool Fresh = true;
    }
}
