using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Audio;

/// <summary>
/// Keeps every audio source's clip time in real seconds and hands the voices to the audio
/// device, when there is one (headless runs and machines without sound have none).
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly bool[] _mutedChannels = new bool[Enum.GetValues<AudioChannel>().Length];
    private readonly float[] _channelVolumes = [1f, 1f];
    private float _masterVolume = 1f;
    private int _nextVoice;

    /// <summary>The sound output, set by the window host; null plays nothing but keeps time the same.</summary>
    public IAudioDevice? Device { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Silences (or lets play again) every source on a channel; they keep their time.</summary>
    public void SetMuted(AudioChannel channel, bool muted) => _mutedChannels[(int)channel] = muted;

    public bool IsMuted(AudioChannel channel) => _mutedChannels[(int)channel];

    /// <summary>Scales every source on a channel (0 to 1); a muted channel stays silent whatever its volume.</summary>
    public void SetVolume(AudioChannel channel, float volume) => _channelVolumes[(int)channel] = Math.Clamp(volume, 0f, 1f);

    /// <summary>Scales every channel (0 to 1).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>What a channel's sources are multiplied by: silent when muted, else its volume times the master volume.</summary>
    public float GainOf(AudioChannel channel) => _mutedChannels[(int)channel] ? 0f : _channelVolumes[(int)channel] * _masterVolume;

    /// <summary>The enabled listener, else the rendering camera; null when neither exists.</summary>
    public Transform? Listener =>
        _listeners.Count > 0 ? _listeners[0].Transform : World.FindSystem<RenderSystem>()?.ActiveCamera?.Transform;

    internal void Add(AudioSource source) => _sources.Add(source);
    internal void Remove(AudioSource source) => _sources.Remove(source);
    internal void Add(AudioListener listener) => _listeners.Add(listener);
    internal void Remove(AudioListener listener) => _listeners.Remove(listener);

    internal int StartVoice(AudioClip clip)
    {
        int voice = ++_nextVoice;
        Call((voice, clip), static (device, v) => device.Start(v.voice, v.clip));
        return voice;
    }

    internal void RestartVoice(int voice, AudioClip clip) => Call((voice, clip), static (device, v) => device.Start(v.voice, v.clip));

    internal void StopVoice(int voice) => Call(voice, static (device, v) => device.Stop(v));

    internal void ShapeVoice(int voice, float volume, float pitch, float pan)
    {
        var device = Device;
        if (device is null) return;
        try
        {
            device.Shape(voice, volume, pitch, pan);
        }
        catch (Exception e)
        {
            World.Log.Error("Audio device: " + e.Message);
        }
    }

    protected internal override void FrameUpdate(float deltaTime)
    {
        // Sound runs in real time: a paused game (time scale 0) still finishes its clips.
        float seconds = World.Time.UnscaledDeltaTime;
        var listener = Listener;
        Vector3 ears = listener?.Position ?? Vector3.Zero;
        Vector3 right = listener?.Right ?? Vector3.UnitX;
        for (int i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            Vector3 offset = source.Transform.Position - ears;
            float distance = offset.Length();
            float gain = LinearRolloff(distance, source.MinDistance, source.MaxDistance);
            float pan = distance > 1e-4f ? source.SpatialBlend * Vector3.Dot(offset / distance, right) : 0f;
            source.Advance(this, seconds, gain, pan);
        }
    }

    /// <summary>1 up to the minimum distance, falling in a straight line to 0 at the maximum.</summary>
    public static float LinearRolloff(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
        return 1f - (distance - minDistance) / (maxDistance - minDistance);
    }

    // The state goes in as an argument, so that starting and stopping voices every frame (footsteps)
    // allocates no closures.
    private void Call<TState>(TState state, Action<IAudioDevice, TState> action)
    {
        var device = Device;
        if (device is null) return;
        try
        {
            action(device, state);
        }
        catch (Exception e)
        {
            World.Log.Error("Audio device: " + e.Message);
        }
    }
}
