using System.Buffers.Binary;

namespace Schoolday.Engine.Audio;

/// <summary>
/// Reads what the engine needs from an Ogg Vorbis file without decoding it: channels and sample
/// rate from the identification header, the length from the last page's granule position.
/// The audio device decodes the samples.
/// </summary>
internal static class OggVorbisInfo
{
    private const int PageHeaderLength = 27;

    public readonly record struct Result(int Channels, int SampleRate, int FrameCount);

    public static Result Read(ReadOnlySpan<byte> bytes, string source)
    {
        if (bytes.Length < PageHeaderLength || !bytes[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException($"Audio clip '{source}' is not an Ogg file");
        int segments = bytes[26];
        int packet = PageHeaderLength + segments;
        // Identification header: type 1, "vorbis", version (4 bytes), channels (1), rate (4).
        if (bytes.Length < packet + 16 || bytes[packet] != 1 || !bytes.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"Audio clip '{source}' is an Ogg file without a Vorbis stream");
        int channels = bytes[packet + 11];
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(packet + 12, 4));

        long granule = LastGranule(bytes);
        if (granule <= 0 || granule > int.MaxValue) throw new InvalidDataException($"Audio clip '{source}' has no readable length (last page granule {granule})");
        return new Result(channels, sampleRate, (int)granule);
    }

    // The last page header from the end; a capture pattern inside audio data fails the version check.
    private static long LastGranule(ReadOnlySpan<byte> bytes)
    {
        int end = bytes.Length;
        while (end > 0)
        {
            int at = bytes[..end].LastIndexOf("OggS"u8);
            if (at < 0) return -1;
            if (at + PageHeaderLength <= bytes.Length && bytes[at + 4] == 0)
                return BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(at + 6, 8));
            end = at;
        }
        return -1;
    }
}
