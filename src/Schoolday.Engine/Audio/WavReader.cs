/*
 * Parses a sound's bytes in one forward pass over its chunks, keeping the format values in locals
 * until the data chunk is reached. Read returns at the first data chunk, so nothing after it is
 * looked at. Chunks with other ids are skipped, and input it cannot use throws
 * InvalidDataException naming the source.
 */
using System.Buffers.Binary;

namespace Schoolday.Engine.Audio;

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM samples.</summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public readonly record struct Result(int Channels, int SampleRate, short[] Samples);

    public static Result Read(ReadOnlySpan<byte> bytes, string source)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"Audio clip '{source}' is not a RIFF/WAVE file");

        int channels = 0, sampleRate = 0;
        bool haveFormat = false;
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            int body = offset + 8;
            // Compared as unsigned before any cast, so a size above int.MaxValue is refused here
            // and the casts to int below keep their value.
            if (size > (uint)(bytes.Length - body)) throw new InvalidDataException($"Audio clip '{source}' is cut short in its '{System.Text.Encoding.ASCII.GetString(id)}' chunk");
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new InvalidDataException($"Audio clip '{source}' has a short format chunk");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                // The extensible form holds the actual format code at offset 24; with fewer than
                // 26 bytes the code stays 0xFFFE and is refused below.
                if (format == FormatExtensible && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(24, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(chunk.Slice(4, 4));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk.Slice(14, 2));
                if (format != FormatPcm || bits != 16)
                    throw new InvalidDataException($"Audio clip '{source}' is format {format} with {bits}-bit samples; only 16-bit PCM is supported");
                if (channels is < 1 or > 2) throw new InvalidDataException($"Audio clip '{source}' has {channels} channels; 1 or 2 are supported");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"Audio clip '{source}' has its data before its format chunk");
                int frameBytes = 2 * channels;
                // Whole frames only: 10 bytes of stereo give 10 / 4 = 2 frames, so 4 samples, and
                // the last 2 bytes are dropped.
                var samples = new short[chunk.Length / frameBytes * channels];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2));
                return new Result(channels, sampleRate, samples);
            }
            // An odd-sized chunk is followed by a pad byte that size does not count: a size of 5
            // moves on by 8 + 5 + 1 = 14.
            offset = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"Audio clip '{source}' has no {(haveFormat ? "data" : "format")} chunk");
    }
}
