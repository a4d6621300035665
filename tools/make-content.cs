#:project ../src/Schoolday.Desktop/Schoolday.Desktop.csproj
#:property AllowUnsafeBlocks=true
// Writes the generated textures (content/textures) and synthesised sounds (content/audio).
//   dotnet run --file tools/make-content.cs
// The room surfaces (wood, tiles, fabric, wallpaper, posters, signs) are drawn by RoomSurfaces below.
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
RoomSurfaces.Write(Png);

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


/// <summary>
/// The rooms' surfaces, drawn from seeded value noise: floor planks, wall and floor tiles, woven
/// fabric, wallpaper, a rug, posters, a notice board and the exit sign. Each tiles seamlessly
/// (the noise wraps at the image's edge) and is near white where a material tints it.
/// </summary>
static class RoomSurfaces
{
    const int Size = 256;

    public static void Write(Action<string, Texture> png)
    {
        png("wood-planks", Draw(Planks));
        png("tiles-square", Draw(Tiles));
        png("fabric-weave", Draw(Weave));
        png("wallpaper-leaves", Draw(Wallpaper));
        png("rug-border", Draw(Rug));
        png("lino-speckle", Draw(Lino));
        // Pictures are drawn mirrored: a box's face shows its texture the other way round.
        png("poster-planets", Draw(Mirrored(Planets)));
        png("poster-letters", Draw(Mirrored(Letters)));
        png("notice-board", Draw(Mirrored(NoticeBoard)));
        png("exit-sign", DrawSize(128, 64, Mirrored(ExitSign)));
    }

    static Texture Draw(Func<float, float, Color> at) => DrawSize(Size, Size, at);

    static Func<float, float, Color> Mirrored(Func<float, float, Color> at) => (u, v) => at(1f - u, v);

    static Texture DrawSize(int width, int height, Func<float, float, Color> at)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = at((x + 0.5f) / width, (y + 0.5f) / height);
                int i = (y * width + x) * 4;
                rgba[i] = Byte(c.R);
                rgba[i + 1] = Byte(c.G);
                rgba[i + 2] = Byte(c.B);
                rgba[i + 3] = Byte(c.A);
            }
        }
        return Texture.FromPixels(width, height, rgba);
    }

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    // Value noise on a lattice of `cells` per side that wraps, so the picture tiles.
    static float Noise(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(x0, y0, cells, seed), b = Lattice(x0 + 1, y0, cells, seed);
        float c = Lattice(x0, y0 + 1, cells, seed), d = Lattice(x0 + 1, y0 + 1, cells, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Lattice(int x, int y, int cells, int seed)
    {
        x = ((x % cells) + cells) % cells;
        y = ((y % cells) + cells) % cells;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static float Fractal(float u, float v, int cells, int seed) =>
        0.5f * Noise(u, v, cells, seed) + 0.3f * Noise(u, v, cells * 2, seed + 1) + 0.2f * Noise(u, v, cells * 4, seed + 2);

    // Four rows of boards, each board a little lighter or darker, with grain along it and a dark seam.
    static Color Planks(float u, float v)
    {
        const int rows = 4;
        int row = (int)(v * rows);
        float inRow = v * rows - row;
        float shift = row % 2 == 0 ? 0f : 0.5f;
        float along = (u + shift) % 1f;
        int board = (int)(along * 2f) + row * 2;
        float tone = 0.86f + 0.14f * Lattice(board, 7, 64, 3);
        float grain = Fractal(u, v * 0.25f + row * 0.13f, 4, 11 + board);
        float streaks = 0.5f + 0.5f * MathF.Sin((inRow * 9f + grain * 6f) * MathF.PI);
        float seam = MathF.Min(MathF.Min(inRow, 1f - inRow) * 60f, 1f) * MathF.Min(MathF.Abs(along * 2f % 1f - 0.5f) < 0.495f ? 1f : 0.3f, 1f);
        var wood = Mix(new Color(0.78f, 0.6f, 0.42f), new Color(0.93f, 0.78f, 0.6f), streaks * 0.5f + grain * 0.5f);
        return Scale(wood, tone * (0.35f + 0.65f * seam) / 0.93f);
    }

    // Square tiles, four a side, with pale grout and a faint glaze mottle.
    static Color Tiles(float u, float v)
    {
        float fu = u * 4f % 1f, fv = v * 4f % 1f;
        float edge = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv));
        float grout = Math.Clamp((edge - 0.02f) * 80f, 0f, 1f);
        float mottle = 0.94f + 0.06f * Fractal(u, v, 8, 5);
        float bevel = 1f - 0.12f * Math.Clamp(1f - edge * 12f, 0f, 1f);
        return Mix(new Color(0.7f, 0.7f, 0.7f), new Color(mottle * bevel, mottle * bevel, mottle * bevel), grout);
    }

    // Threads over and under: warp and weft bands with a soft fuzz.
    static Color Weave(float u, float v)
    {
        const int threads = 32;
        float wu = u * threads % 1f, wv = v * threads % 1f;
        bool over = (((int)(u * threads) + (int)(v * threads)) & 1) == 0;
        float thread = over ? MathF.Sin(wv * MathF.PI) : MathF.Sin(wu * MathF.PI);
        float fuzz = 0.9f + 0.1f * Fractal(u, v, 16, 21);
        float f = (0.78f + 0.22f * thread) * fuzz;
        return new Color(f, f, f);
    }

    // Soft vertical stripes with a small leaf sprig between them.
    static Color Wallpaper(float u, float v)
    {
        float stripe = 0.5f + 0.5f * MathF.Cos(u * 4f * MathF.Tau);
        var ground = Mix(new Color(0.93f, 0.94f, 0.9f), new Color(1f, 1f, 0.97f), stripe);
        float cu = (u * 4f + 0.5f) % 1f - 0.5f, cv = (v * 4f + (((int)(u * 4f + 0.5f)) % 2) * 0.5f) % 1f - 0.5f;
        float leaf = MathF.Max(0f, 1f - MathF.Sqrt(cu * cu * 9f + cv * cv * 3f) * 3f);
        return Mix(ground, new Color(0.72f, 0.8f, 0.66f), MathF.Min(1f, leaf * 3f));
    }

    // A rug: a field with a diamond lattice inside a double border, a little wool noise on top.
    static Color Rug(float u, float v)
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        float wool = 0.9f + 0.1f * Fractal(u, v, 32, 9);
        Color c;
        if (edge < 0.05f) c = new Color(0.55f, 0.2f, 0.22f);
        else if (edge < 0.08f) c = new Color(0.95f, 0.85f, 0.6f);
        else if (edge < 0.14f) c = new Color(0.55f, 0.2f, 0.22f);
        else
        {
            float du = MathF.Abs((u * 6f) % 1f - 0.5f), dv = MathF.Abs((v * 6f) % 1f - 0.5f);
            c = du + dv < 0.22f ? new Color(0.95f, 0.85f, 0.6f) : new Color(0.8f, 0.45f, 0.35f);
        }
        return Scale(c, wool);
    }

    // School lino: large pale tiles with dark and light flecks.
    static Color Lino(float u, float v)
    {
        float fleck = Noise(u, v, 96, 13);
        float f = fleck > 0.85f ? 0.8f : fleck < 0.12f ? 1.06f : 0.96f;
        float fu = u * 2f % 1f, fv = v * 2f % 1f;
        float seam = MathF.Min(MathF.Min(fu, 1f - fu), MathF.Min(fv, 1f - fv)) < 0.006f ? 0.8f : 1f;
        float f2 = f * seam * (0.95f + 0.05f * Fractal(u, v, 4, 17));
        return new Color(f2, f2, f2);
    }

    // A classroom poster: planets round a sun on a night-blue sheet in a white margin.
    static Color Planets(float u, float v)
    {
        if (u < 0.05f || u > 0.95f || v < 0.05f || v > 0.95f) return new Color(0.97f, 0.97f, 0.95f);
        var sky = new Color(0.1f, 0.14f, 0.32f);
        if (Noise(u, v, 64, 41) > 0.93f) return new Color(1f, 1f, 0.9f);
        (float X, float Y, float R, Color C)[] bodies =
        [
            (0.2f, 0.5f, 0.14f, new Color(1f, 0.8f, 0.25f)), (0.42f, 0.45f, 0.04f, new Color(0.7f, 0.6f, 0.5f)),
            (0.55f, 0.58f, 0.06f, new Color(0.9f, 0.6f, 0.3f)), (0.7f, 0.42f, 0.07f, new Color(0.3f, 0.55f, 0.95f)),
            (0.85f, 0.62f, 0.05f, new Color(0.85f, 0.35f, 0.25f)),
        ];
        foreach (var (x, y, r, c) in bodies)
        {
            float d = MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));
            if (d < r) return Scale(c, 1f - 0.4f * d / r);
        }
        return sky;
    }

    // A poster of big coloured letters, A B C over 1 2 3.
    static Color Letters(float u, float v)
    {
        if (u < 0.05f || u > 0.95f || v < 0.05f || v > 0.95f) return new Color(0.97f, 0.97f, 0.95f);
        var paper = new Color(1f, 0.96f, 0.8f);
        string[] rows = ["ABC", "123"];
        Color[] colours = [new(0.9f, 0.3f, 0.3f), new(0.25f, 0.6f, 0.3f), new(0.25f, 0.45f, 0.9f)];
        int row = v < 0.5f ? 0 : 1;
        float cellV = (v - 0.1f - row * 0.42f) / 0.36f;
        int col = Math.Clamp((int)((u - 0.1f) / 0.27f), 0, 2);
        float cellU = (u - 0.1f - col * 0.27f) / 0.24f;
        return Glyph(rows[row][col], cellU, cellV) ? colours[(col + row) % 3] : paper;
    }

    // Cork with pinned sheets of paper at angles.
    static Color NoticeBoard(float u, float v)
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        if (edge < 0.04f) return new Color(0.55f, 0.38f, 0.22f);
        var cork = Scale(new Color(0.78f, 0.6f, 0.4f), 0.85f + 0.25f * Noise(u, v, 80, 31));
        (float X, float Y, float W, float H, float A, Color C)[] sheets =
        [
            (0.27f, 0.3f, 0.16f, 0.2f, 0.08f, new Color(1f, 1f, 0.97f)), (0.62f, 0.27f, 0.2f, 0.15f, -0.1f, new Color(1f, 0.95f, 0.55f)),
            (0.35f, 0.7f, 0.18f, 0.16f, -0.05f, new Color(0.7f, 0.88f, 1f)), (0.72f, 0.68f, 0.14f, 0.19f, 0.12f, new Color(1f, 0.8f, 0.85f)),
        ];
        foreach (var (x, y, w, h, a, c) in sheets)
        {
            float du = u - x, dv = v - y;
            float ru = du * MathF.Cos(a) + dv * MathF.Sin(a), rv = -du * MathF.Sin(a) + dv * MathF.Cos(a);
            if (MathF.Abs(ru) < w && MathF.Abs(rv) < h)
            {
                if (MathF.Sqrt(ru * ru + (rv + h - 0.03f) * (rv + h - 0.03f)) < 0.015f) return new Color(0.85f, 0.15f, 0.15f);
                bool line = rv > -h + 0.07f && rv < h - 0.03f && (rv + h) % 0.045f < 0.012f && MathF.Abs(ru) < w - 0.03f;
                return line ? Scale(c, 0.6f) : c;
            }
        }
        return cork;
    }

    // White EXIT on green, with a running figure's arrow.
    static Color ExitSign(float u, float v)
    {
        var green = new Color(0.1f, 0.62f, 0.3f);
        if (u < 0.03f || u > 0.97f || v < 0.08f || v > 0.92f) return new Color(0.95f, 0.97f, 0.95f);
        const string word = "EXIT";
        float start = 0.06f, width = 0.13f, gap = 0.03f;
        for (int i = 0; i < word.Length; i++)
        {
            float x0 = start + i * (width + gap);
            if (u >= x0 && u < x0 + width && Glyph(word[i], (u - x0) / width, (v - 0.22f) / 0.56f)) return new Color(1f, 1f, 1f);
        }
        // An arrow to the right of the word.
        float au = (u - 0.82f) / 0.1f, av = (v - 0.5f) / 0.3f;
        if (au > -1f && au < 1f && MathF.Abs(av) < 1f && (au < 0.1f ? MathF.Abs(av) < 0.3f : MathF.Abs(av) < 1f - au)) return new Color(1f, 1f, 1f);
        return green;
    }

    // A 5 × 7 block font for the few letters the signs and posters use.
    static bool Glyph(char c, float u, float v)
    {
        if (u < 0f || u >= 1f || v < 0f || v >= 1f) return false;
        string[] rows = c switch
        {
            'E' => ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
            'X' => ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
            'I' => ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
            'T' => ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
            'A' => [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
            'B' => ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
            'C' => [".####", "#....", "#....", "#....", "#....", "#....", ".####"],
            '1' => ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
            '2' => [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
            '3' => ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
            _ => throw new ArgumentException("no glyph for " + c),
        };
        return rows[(int)(v * 7f)][(int)(u * 5f)] == '#';
    }
}
