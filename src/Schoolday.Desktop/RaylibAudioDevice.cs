using Raylib_cs;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;

namespace Schoolday.Desktop;

/// <summary>
/// Plays the engine's voices through raylib: one loaded sound per clip and one alias of it per
/// playing voice, so a clip can sound several times at once.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _voices = new();
    private bool _open = true;

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the machine's audio output; without one the game runs silent and one warning line in
    /// the engine log says so (the sound libraries' own complaints are kept off the console).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(EngineLog log)
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            try
            {
                QuietStderr.Run(Raylib.InitAudioDevice);
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
            log.Warning("Audio is off: no audio device could be opened, the game runs silent");
        }
        catch (Exception e)
        {
            log.Warning("Audio is off: " + e.Message);
        }
        return null;
    }

    public void Start(int voice, AudioClip clip)
    {
        if (_voices.TryGetValue(voice, out var playing))
        {
            Raylib.StopSound(playing);
            Raylib.PlaySound(playing);
            return;
        }
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        _voices.Add(voice, alias);
        Raylib.PlaySound(alias);
    }

    public void Shape(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var sound)) return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, MathF.Max(0.01f, pitch));
        // raylib pans from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var sound)) return;
        Raylib.StopSound(sound);
        Raylib.UnloadSoundAlias(sound);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        if (clip.EncodedFormat.Length > 0)
        {
            Wave decoded = Raylib.LoadWaveFromMemory(clip.EncodedFormat, clip.EncodedData.ToArray());
            if (decoded.SampleCount == 0) throw new InvalidDataException($"Audio clip '{clip}' could not be decoded");
            sound = Raylib.LoadSoundFromWave(decoded);
            Raylib.UnloadWave(decoded);
        }
        else
        {
            fixed (short* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.FrameCount, // raylib counts frames here
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        _clips.Add(clip, sound);
        return sound;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (var sound in _voices.Values)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _voices.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
