/*
 * Checks how audio clips are loaded from .wav and .ogg files or built from floats, including the
 * messages given for bad files. Test files are assembled byte by byte by the helpers, written to a
 * temporary folder and read back through AudioClip.FromFile. A .wav is expected to come back as
 * decoded samples, an .ogg as still-encoded data with a length. One last group loads .wav files
 * from the repository's own content and compares their lengths.
 */
using System.Buffers.Binary;
using System.Text;
using Schoolday.Engine.Audio;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and
    /// Dispose removes it with everything written.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("schoolday-clips-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Builds a RIFF file by hand. The RIFF size is left at 0, so the decoding test only passes if
    /// the loader finds its way by the chunks' own sizes.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, short[] samples, bool listChunkFirst = false)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (listChunkFirst)
        {
            // Odd-sized chunks are padded to an even length.
            w.Write("LIST"u8);
            // The size says 3 but four bytes follow: the padding byte is not counted, so a reader
            // that skips exactly 3 would miss the start of the next chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        // Samples are written as 16-bit whatever bits says; another depth changes only the format
        // fields, which is enough for the refusal test.
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData(1, 8000, false)]
    [InlineData(2, 22050, true)]
    public void A_wav_file_decodes_to_its_samples_and_length(int channels, int rate, bool listChunkFirst)
    {
        // Half a second of sound: for stereo at 22050, 22050 values make 11025 per channel. There
        // the larger values wrap around in the cast to short, which is harmless because the same
        // array is compared afterwards.
        var samples = Enumerable.Range(0, rate * channels / 2).Select(i => (short)(i * 7 - 3000)).ToArray();
        var clip = AudioClip.FromFile(Write("beep.wav", Wav(channels, rate, 16, samples, listChunkFirst)));

        Assert.Equal(("beep", channels, rate), (clip.Name, clip.Channels, clip.SampleRate));
        Assert.Equal(0.5f, clip.Length, 5);
        Assert.Equal(samples, clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("eight-bit.wav", "only 16-bit PCM")]
    [InlineData("cut.wav", "cut short")]
    [InlineData("noise.wav", "not a RIFF/WAVE")]
    [InlineData("tune.mp3", "neither a .wav nor an .ogg")]
    [InlineData("plain.ogg", "not an Ogg file")]
    public void A_broken_clip_file_names_itself_and_the_fault(string name, string fault)
    {
        // The cut file keeps 60 bytes: 44 of headers and 16 of the 200 sample bytes its data chunk
        // declares. The other three names share one plain text, so it is the extension that
        // decides which fault is reported.
        byte[] bytes = name switch
        {
            "eight-bit.wav" => Wav(1, 8000, 8, [1, 2]),
            "cut.wav" => Wav(1, 8000, 16, new short[100])[..60],
            _ => Encoding.ASCII.GetBytes("not audio at all, just some text"),
        };
        string path = Write(name, bytes);

        var error = Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path));

        Assert.Contains(path, error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void An_ogg_vorbis_file_stays_encoded_and_takes_its_length_from_the_last_page()
    {
        var clip = AudioClip.FromFile(Write("music.ogg", Ogg(channels: 2, rate: 44100, lastGranule: 44100 * 3)));

        Assert.Equal((2, 44100, ".ogg"), (clip.Channels, clip.SampleRate, clip.EncodedFormat));
        Assert.Equal(3f, clip.Length, 5);
        Assert.True(clip.Samples.IsEmpty);
        Assert.False(clip.EncodedData.IsEmpty);
    }

    // A skeleton Ogg stream: the Vorbis identification page, a page of "audio" that happens to
    // contain the capture pattern, and a last page with the total granule position.
    private static byte[] Ogg(int channels, int rate, long lastGranule)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // The capture pattern inside this packet is a decoy: a search that took it for a page
        // would read the filler bytes as the granule position and get a wrong length.
        byte[] audio = [.. "xxOggSxx"u8, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9];
        return [.. Page(0, id), .. Page(lastGranule, audio)];
    }

    private static byte[] Page(long granule, byte[] packet)
    {
        // 27 fixed bytes plus a segment table of one entry. A single entry can only describe a
        // packet shorter than 255 bytes. The serial number, sequence number and checksum stay
        // zero.
        var header = new byte[28];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)packet.Length;
        return [.. header, .. packet];
    }

    [Fact]
    public void A_clip_made_in_code_keeps_its_samples_as_16_bit_and_its_length()
    {
        // Six interleaved values in two channels are three sample frames, which last one second at
        // a rate of 3.
        var clip = AudioClip.FromSamples("tone", [0f, 1f, -1f, 2f, 0.5f, -0.5f], channels: 2, sampleRate: 3);

        Assert.Equal(1f, clip.Length);
        // Full scale is 32767 on both sides and 2 is clamped to it. Half scale, 16383.5, must
        // round to 16384; plain truncation would give 16383.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 16384, -16384 }, clip.Samples.ToArray());
    }

    [Theory]
    [InlineData("click", 0.05f)]
    [InlineData("alarm-ring", 1.2f)]
    [InlineData("music-loop", 4f)]
    public void The_committed_sounds_load_with_their_length(string name, float seconds)
    {
        var clip = AudioClip.FromFile(System.IO.Path.Combine(RepositoryContent.Root, "audio", name + ".wav"));
        Assert.Equal(seconds, clip.Length, 3);
    }
}
