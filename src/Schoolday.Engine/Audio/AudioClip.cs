using Schoolday.Engine.Core;

namespace Schoolday.Engine.Audio;

/// <summary>
/// A sound: 16-bit samples (interleaved when stereo) decoded from a WAV file or made in code,
/// or an Ogg Vorbis file kept encoded for the audio device to decode. Either way the engine
/// knows its length, so playing state and clip time behave the same with or without a device.
/// </summary>
[ContentFiles("audio", "*.wav")]
[ContentFiles("audio", "*.ogg")]
public sealed class AudioClip : Asset
{
    private readonly short[] _samples;
    private readonly byte[] _encoded;

    private AudioClip(string name, int channels, int sampleRate, int frameCount, short[] samples, byte[] encoded, string encodedFormat)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"Audio clip '{name}' has {channels} channels; 1 or 2 are supported");
        if (sampleRate <= 0) throw new InvalidDataException($"Audio clip '{name}' has a sample rate of {sampleRate}");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _samples = samples;
        _encoded = encoded;
        EncodedFormat = encodedFormat;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Decoded 16-bit samples, interleaved by channel; empty for an encoded clip.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>The file's bytes when the device must decode them (Ogg Vorbis); empty otherwise.</summary>
    public ReadOnlySpan<byte> EncodedData => _encoded;

    /// <summary>The encoded file's extension (".ogg"); empty for decoded samples.</summary>
    public string EncodedFormat { get; }

    /// <summary>Loads a .wav (16-bit PCM) or .ogg (Vorbis) file; a broken file throws naming it.</summary>
    public static AudioClip FromFile(string fullPath)
    {
        byte[] bytes = ReadFileBytes(fullPath, "Audio clip");
        string name = Path.GetFileNameWithoutExtension(fullPath);
        string extension = Path.GetExtension(fullPath).ToLowerInvariant();
        switch (extension)
        {
            case ".wav":
                var wav = WavReader.Read(bytes, fullPath);
                return new AudioClip(name, wav.Channels, wav.SampleRate, wav.Samples.Length / wav.Channels, wav.Samples, [], "");
            case ".ogg":
                var ogg = OggVorbisInfo.Read(bytes, fullPath);
                return new AudioClip(name, ogg.Channels, ogg.SampleRate, ogg.FrameCount, [], bytes, ".ogg");
            default:
                throw new InvalidDataException($"Audio clip '{fullPath}' is neither a .wav nor an .ogg file");
        }
    }

    /// <summary>A clip from samples in -1..1 made in code (interleaved when stereo).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(name, channels, sampleRate, samples.Length / channels, pcm, [], "");
    }

    public override string ToString() => string.IsNullOrEmpty(ContentPath) ? Name : ContentPath;
}
