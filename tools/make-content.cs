#:project ../src/Schoolday.Desktop/Schoolday.Desktop.csproj
#:property AllowUnsafeBlocks=true
// Writes the generated textures (content/textures) and synthesised sounds (content/audio).
//   dotnet run --file tools/make-content.cs
using System.Runtime.CompilerServices;
using Raylib_cs;
using Schoolday.Engine.Rendering;
using Color = Schoolday.Engine.Core.Color;

string root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "content"));
string textures = Path.Combine(root, "textures"), audio = Path.Combine(root, "audio");
Directory.CreateDirectory(textures);
Directory.CreateDirectory(audio);

static string ThisFile([CallerFilePath] string path = "") => path;

Png("floor-checks", Texture.Checks(new Color(0.78f, 0.66f, 0.5f), new Color(0.64f, 0.52f, 0.38f), cells: 8));
Png("wall-stripes", Texture.Stripes(new Color(0.86f, 0.89f, 0.81f), new Color(0.79f, 0.84f, 0.75f), count: 6));
Png("tiles-checks", Texture.Checks(new Color(0.92f, 0.92f, 0.9f), new Color(0.55f, 0.6f, 0.68f), cells: 4));
Png("shirt-stripes", Texture.Stripes(new Color(0.2f, 0.35f, 0.75f), new Color(0.95f, 0.95f, 0.95f), count: 5, vertical: false));
Png("dress-dots", Texture.Dots(new Color(0.85f, 0.25f, 0.35f), new Color(1f, 0.95f, 0.9f), count: 4, radius: 0.22f));
Png("sky-gradient", Texture.Gradient(new Color(0.42f, 0.64f, 0.92f), new Color(0.85f, 0.92f, 0.98f)));

const int Rate = 22050;
Wav("click", Rate, Synth(0.05f, Rate, t => MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 90f) * 0.7f));
Wav("alarm-ring", Rate, Synth(1.2f, Rate, t =>
{
    // A bell struck twelve times a second: two detuned partials under a fast decay.
    float strike = t % (1f / 12f);
    float bell = MathF.Sin(MathF.Tau * 2200f * t) + 0.6f * MathF.Sin(MathF.Tau * 3150f * t);
    return bell * MathF.Exp(-strike * 35f) * 0.35f * MathF.Min(1f, (1.2f - t) * 20f);
}));

// The level-complete jingle: a rising C major arpeggio, the last note held.
float[] jingle = [523.3f, 659.3f, 784f, 1046.5f];
Wav("level-complete", Rate, Synth(1.1f, Rate, t =>
{
    int note = Math.Min(3, (int)(t / 0.12f));
    float local = t - note * 0.12f;
    float decay = note == 3 ? MathF.Exp(-local * 3f) : MathF.Exp(-local * 18f);
    float tone = MathF.Sin(MathF.Tau * jingle[note] * t) + 0.3f * MathF.Sin(MathF.Tau * jingle[note] * 2f * t);
    return tone * decay * 0.3f * MathF.Min(1f, (1.1f - t) * 30f) * MathF.Min(1f, local * 400f);
}));

// Four bars of a calm loop (C, G, A minor, F), one second each; every note ends at zero so the loop is seamless.
const int MusicRate = 11025;
float[][] chords = [[261.6f, 329.6f, 392f], [196f, 246.9f, 293.7f], [220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f]];
Wav("music-loop", MusicRate, Synth(4f, MusicRate, t =>
{
    int bar = Math.Min(3, (int)t);
    float inBar = t - bar;
    var chord = chords[bar];
    float pad = 0f;
    foreach (float f in chord) pad += Triangle(f * t);
    pad *= 0.09f * MathF.Sin(MathF.PI * inBar);
    float step = inBar * 4f % 1f;
    float note = chord[(int)(inBar * 4f) % 3] * 2f;
    float pluck = MathF.Sin(MathF.Tau * note * t) * MathF.Exp(-step * 6f) * MathF.Min(1f, (1f - step) * 40f) * 0.25f;
    float bass = MathF.Sin(MathF.Tau * chord[0] * 0.5f * t) * 0.2f * MathF.Sin(MathF.PI * inBar);
    return pad + pluck + bass;
}));

// The teacher: a shoe on a hard floor (a short, low, damped knock with a little grit), a sharp
// two-tone whistle when she spots someone, and a stern "hm-HEY" of buzzing vowels for taunts.
var grit = new Random(11);
Wav("footstep", Rate, Synth(0.12f, Rate, t =>
    (MathF.Sin(MathF.Tau * 95f * t) * 0.8f + (float)(grit.NextDouble() * 2 - 1) * 0.25f) * MathF.Exp(-t * 45f) * 0.8f));
Wav("teacher-whistle", Rate, Synth(0.7f, Rate, t =>
{
    float pitch = t < 0.3f ? 2600f : 2100f;
    float gate = MathF.Min(1f, MathF.Min(t, MathF.Abs(t - 0.3f) + 0.02f) * 60f) * MathF.Min(1f, (0.7f - t) * 30f);
    return MathF.Sin(MathF.Tau * pitch * t + 0.4f * MathF.Sin(MathF.Tau * 30f * t)) * gate * 0.45f;
}));
Wav("teacher-hey", Rate, Synth(0.6f, Rate, t =>
{
    // A vowel: a buzzing 170 Hz voice through two formants, falling at the end.
    float f0 = 170f * (t < 0.2f ? 0.9f : 1.1f - (t - 0.2f) * 0.3f);
    float voice = 0f;
    for (int h = 1; h <= 12; h++)
    {
        float f = f0 * h;
        float formant = MathF.Exp(-MathF.Pow((f - 650f) / 220f, 2f)) + 0.7f * MathF.Exp(-MathF.Pow((f - 1700f) / 300f, 2f));
        voice += MathF.Sin(MathF.Tau * f * t) * formant / h;
    }
    float envelope = t < 0.2f ? MathF.Sin(MathF.PI * t / 0.2f) * 0.4f : MathF.Min(1f, (t - 0.2f) * 40f) * MathF.Min(1f, (0.6f - t) * 12f);
    return voice * envelope * 0.6f;
}));

// The party song: a bouncy original tune in G major, a note a quarter second with a little vibrato
// over a soft oom-pah, ending on a held tonic; and the puff that blows the candles out (a breath
// of filtered noise).
float[] melody = [392f, 392f, 440f, 392f, 523.3f, 493.9f, 392f, 392f, 440f, 392f, 587.3f, 523.3f, 392f, 784f, 659.3f, 523.3f];
Wav("party-song", Rate, Synth(4.4f, Rate, t =>
{
    int note = Math.Min(melody.Length - 1, (int)(t / 0.25f));
    float local = t - note * 0.25f;
    float held = note == melody.Length - 1 ? 4.4f - note * 0.25f : 0.25f;
    float f = melody[note] * (1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t));
    float gate = MathF.Min(1f, local * 200f) * MathF.Min(1f, (held - local) * 30f);
    float voice = (MathF.Sin(MathF.Tau * f * t) + 0.35f * Triangle(2f * f * t)) * MathF.Exp(-local * 2.5f) * gate;
    float beat = t % 0.5f;
    float bass = MathF.Sin(MathF.Tau * (beat < 0.25f ? 98f : 146.8f) * t) * MathF.Exp(-(beat % 0.25f) * 9f) * MathF.Min(1f, (4.4f - t) * 10f);
    return voice * 0.3f + bass * 0.18f;
}));
var breath = new Random(23);
float puffLow = 0f;
Wav("candle-puff", Rate, Synth(0.45f, Rate, t =>
{
    puffLow += 0.15f * ((float)(breath.NextDouble() * 2 - 1) - puffLow);
    return puffLow * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.45f)) * MathF.Exp(-t * 4f) * 2.2f;
}));
return;

static float Triangle(float phase) => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;

static float[] Synth(float seconds, int rate, Func<float, float> at)
{
    var samples = new float[(int)(seconds * rate)];
    for (int i = 0; i < samples.Length; i++) samples[i] = at((float)i / rate);
    return samples;
}

void Png(string name, Texture texture)
{
    unsafe
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, Path.Combine(textures, name + ".png"))) throw new IOException("could not write " + name);
        }
    }
}

void Wav(string name, int rate, float[] samples)
{
    using var w = new BinaryWriter(File.Create(Path.Combine(audio, name + ".wav")));
    w.Write("RIFF"u8);
    w.Write(36 + samples.Length * 2);
    w.Write("WAVEfmt "u8);
    w.Write(16);
    w.Write((short)1);
    w.Write((short)1);
    w.Write(rate);
    w.Write(rate * 2);
    w.Write((short)2);
    w.Write((short)16);
    w.Write("data"u8);
    w.Write(samples.Length * 2);
    foreach (float s in samples) w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
}
