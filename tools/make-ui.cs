// Draws the menu pictures and widget shapes of content/ui: white shapes that images tint (menus and
// the gameplay HUD), the splash and menu illustration, the notebook page behind the level
// selection, and the class's picture puzzles (each picture whole as its preview and cut into nine
// pieces, with the slots' glow ring).
//   dotnet run --file tools/make-ui.cs
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;

string folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "content", "ui"));
static string ThisFile([CallerFilePath] string path = "") => path;

// Widget shapes: white faces with a darker lower lip, so a tint gives a raised button of any colour.
Save("button", Shape(256, 64, 32f, lip: 6f));
Save("tile", Shape(200, 160, 26f, lip: 8f));
Save("panel", Shape(560, 320, 30f, lip: 0f));
Save("circle", Shape(64, 64, 32f, lip: 0f));
// HUD shapes, drawn at about the size they are shown so their corners stay round: a raised round
// button, a flat pill for read-outs and name tags, the steering track and the dialogue box.
Save("round", Shape(128, 128, 64f, lip: 8f));
Save("badge", Shape(256, 64, 32f, lip: 0f));
Save("track", Shape(260, 120, 60f, lip: 0f));
Save("bar", Shape(470, 98, 18f, lip: 0f));
Save("rim", Rim(520, 36, 10f, 3f));
Save("padlock", Padlock(64));
Save("school-day", SchoolDay(640, 360));
Save("notebook", Notebook(640, 360));
// WriteAllBytes does not create directories, so this has to come before the first name that starts
// with "puzzle/".
Directory.CreateDirectory(Path.Combine(folder, "puzzle"));
Save("puzzle/glow", Rim(120, 120, 16f, 7f));
// The size 360 is tied to the 120 pixel crops below and to the 120 pixel glow ring; change them
// together.
foreach (var (name, picture) in new[] { ("house", House(360)), ("rocket", Rocket(360)), ("fish", Fish(360)) })
{
    Save($"puzzle/{name}", picture);
    for (int row = 0; row < 3; row++)
    {
        // Pieces are numbered from 1, row by row: row 1, column 2 is cut from (240, 120) and saved
        // as piece 6.
        for (int column = 0; column < 3; column++) Save($"puzzle/{name}-{row * 3 + column + 1}", picture.Crop(column * 120, row * 120, 120, 120));
    }
}
return;

void Save(string name, Picture picture) => File.WriteAllBytes(Path.Combine(folder, name + ".png"), picture.Png());

static Picture Shape(int width, int height, float radius, float lip) => Picture.Draw(width, height, p =>
{
    float inside = Coverage(RoundedBox(p, new Vector2(width, height) / 2f, radius));
    // With height 64 and lip 6, rows below y = 58 get 0.72, rows above 28.8 stay white and those
    // between get 0.93. A lip of 0 gives flat white.
    float shade = lip <= 0f ? 1f : p.Y > height - lip ? 0.72f : p.Y < height * 0.45f ? 1f : 0.93f;
    return new Vector4(shade, shade, shade, inside);
});

// The border of a rounded box, laid over a gauge and its fill.
static Picture Rim(int width, int height, float radius, float thickness) => Picture.Draw(width, height, p =>
{
    float d = RoundedBox(p, new Vector2(width, height) / 2f, radius);
    // The maximum is negative only for depths between 0 and thickness. With thickness 3, d = -1
    // gives -1 and is painted, while d = -5 gives 2 and stays clear.
    return new Vector4(1f, 1f, 1f, Coverage(MathF.Max(d, -d - thickness)));
});

static Picture Padlock(int size) => Picture.Draw(size, size, p =>
{
    var c = new Vector2(size / 2f, size / 2f);
    // Offsets here are in pixels and do not scale with size. Subtracting 10 from p moves the body
    // down, so at size 64 it spans y 25 to 59.
    float body = RoundedBox(p - new Vector2(0f, 10f), new Vector2(22f, 17f), 5f, c);
    float ring = MathF.Abs(Vector2.Distance(p, c - new Vector2(0f, 4f)) - 13f) - 4f;
    // Drops the lower part of the shackle's circle by forcing a distance outside the shape. The
    // cut, at y = 34 for size 64, is hidden because the body already starts at 25.
    if (p.Y > c.Y + 2f) ring = 1f;
    float keyhole = Vector2.Distance(p, c + new Vector2(0f, 7f)) - 4f;
    // With signed distances, Min joins two shapes, and Max with a negated distance cuts one out.
    float shape = MathF.Max(MathF.Min(body, ring), -keyhole);
    return new Vector4(1f, 1f, 1f, Coverage(shape));
});

static Picture SchoolDay(int width, int height) => Picture.Draw(width, height, p =>
{
    // Lerp does not clamp, so the ramp runs on past y = 250, but the far hills cover the sky
    // completely from about y = 230 down.
    var sky = Vector3.Lerp(new(0.36f, 0.62f, 0.95f), new(0.78f, 0.9f, 1f), p.Y / 250f);
    // Layers are painted back to front, each Over covering what came before, so the order of the
    // lines below decides what hides what.
    var colour = sky;
    // Sun with a soft glow, and clouds.
    float sun = Vector2.Distance(p, new(560f, 62f));
    // The glow falls from half strength at 34 pixels from the sun's centre to nothing at 74; the
    // disc is then painted over its middle.
    colour = Vector3.Lerp(colour, new(1f, 0.95f, 0.7f), Math.Clamp(1f - (sun - 34f) / 40f, 0f, 1f) * 0.5f);
    colour = Over(colour, new(1f, 0.85f, 0.3f), Coverage(sun - 32f));
    colour = Over(colour, Vector3.One, Cloud(p, new(90f, 70f), 1f) * 0.95f);
    colour = Over(colour, Vector3.One, Cloud(p, new(330f, 46f), 0.8f) * 0.9f);
    // Hills far and near.
    colour = Over(colour, new(0.5f, 0.75f, 0.45f), Coverage(215f + 14f * MathF.Sin(p.X / 70f) - p.Y));
    colour = Over(colour, new(0.42f, 0.72f, 0.3f), Coverage(262f + 8f * MathF.Sin(p.X / 45f + 1f) - p.Y));
    // The school: brick walls, roof, clock, windows, door and a path to it.
    colour = Over(colour, new(0.82f, 0.75f, 0.6f), Coverage(PathTo(p)));
    var wall = new Vector2(470f, 218f);
    colour = Over(colour, new(0.87f, 0.38f, 0.3f), Coverage(RoundedBox(p, new(92f, 56f), 3f, wall)));
    // Apex 134 plus height 28 puts the roof's base at 162, which is the wall's top edge (218 -
    // 56). The tower and its roof meet the same way at 110, so move such pairs together.
    colour = Over(colour, new(0.55f, 0.22f, 0.24f), Coverage(Roof(p, new(470f, 134f), 100f, 28f)));
    colour = Over(colour, new(0.93f, 0.5f, 0.38f), Coverage(RoundedBox(p, new(34f, 82f), 3f, new(470f, 192f))));
    colour = Over(colour, new(0.5f, 0.2f, 0.22f), Coverage(Roof(p, new(470f, 74f), 42f, 36f)));
    float clock = Vector2.Distance(p, new(470f, 124f));
    colour = Over(colour, new(0.98f, 0.97f, 0.9f), Coverage(clock - 12f));
    // The Max of two axis distances is a sharp-cornered bar. This one stands upright from the
    // clock's centre, and the next points right.
    colour = Over(colour, new(0.2f, 0.2f, 0.25f), Coverage(MathF.Max(MathF.Abs(p.X - 470f) - 1.2f, MathF.Abs(p.Y - 119f) - 6f)));
    colour = Over(colour, new(0.2f, 0.2f, 0.25f), Coverage(MathF.Max(MathF.Abs(p.Y - 124f) - 1.2f, MathF.Abs(p.X - 474f) - 5f)));
    foreach (float x in (ReadOnlySpan<float>)[400f, 430f, 510f, 540f])
    {
        foreach (float y in (ReadOnlySpan<float>)[196f, 232f])
        {
            // The frame's half size of 11 against the pane's 8 leaves a white border 3 pixels
            // wide.
            colour = Over(colour, Vector3.One, Coverage(RoundedBox(p, new(11f, 11f), 2f, new(x, y))));
            colour = Over(colour, new(0.6f, 0.85f, 1f), Coverage(RoundedBox(p, new(8f, 8f), 1f, new(x, y))));
        }
    }
    colour = Over(colour, new(0.45f, 0.27f, 0.15f), Coverage(RoundedBox(p, new(12f, 20f), 4f, new(470f, 254f))));
    // Trees.
    colour = Tree(colour, p, new(330f, 250f), 1f);
    colour = Tree(colour, p, new(615f, 244f), 0.85f);
    colour = Tree(colour, p, new(40f, 262f), 1.2f);
    return new Vector4(colour, 1f);
});

static Picture Notebook(int width, int height) => Picture.Draw(width, height, p =>
{
    var colour = new Vector3(0.99f, 0.97f, 0.9f);
    // line runs from 0 midway between rules to 9 on a rule, so 9 - line is the distance to the
    // nearest one. Rules repeat every 18 pixels, and the test below makes y = 42 the first.
    float line = MathF.Abs((p.Y - 6f) % 18f - 9f);
    if (p.Y > 40f) colour = Over(colour, new(0.6f, 0.75f, 0.95f), Coverage(9f - line - 0.6f));
    colour = Over(colour, new(0.95f, 0.45f, 0.45f), Coverage(MathF.Abs(p.X - 52f) - 0.8f));
    foreach (float y in (ReadOnlySpan<float>)[80f, 180f, 280f])
        colour = Over(colour, new(0.85f, 0.83f, 0.78f), Coverage(Vector2.Distance(p, new(22f, y)) - 7f));
    return new Vector4(colour, 1f);
});

// Puzzle pictures: big shapes in strong colours, so every ninth of a picture shows what it is part of.
static Picture House(int size) => Picture.Draw(size, size, p =>
{
    var colour = Vector3.Lerp(new(0.4f, 0.68f, 0.98f), new(0.8f, 0.92f, 1f), p.Y / 250f);
    float sun = Vector2.Distance(p, new(290f, 70f));
    colour = Over(colour, new(1f, 0.85f, 0.25f), Coverage(sun - 38f));
    colour = Over(colour, Vector3.One, Cloud(p, new(80f, 70f), 1.3f));
    colour = Over(colour, new(0.38f, 0.72f, 0.32f), Coverage(262f + 10f * MathF.Sin(p.X / 50f) - p.Y));
    colour = Over(colour, new(0.98f, 0.88f, 0.62f), Coverage(RoundedBox(p, new(85f, 62f), 3f, new(170f, 232f))));
    // The roof's base at y = 172 overlaps the wall's top at 170, so no sky shows between them.
    colour = Over(colour, new(0.85f, 0.22f, 0.2f), Coverage(Roof(p, new(170f, 92f), 115f, 80f)));
    colour = Over(colour, new(0.5f, 0.3f, 0.16f), Coverage(RoundedBox(p, new(20f, 38f), 4f, new(170f, 256f))));
    foreach (float x in (ReadOnlySpan<float>)[115f, 225f])
    {
        colour = Over(colour, Vector3.One, Coverage(RoundedBox(p, new(22f, 22f), 3f, new(x, 222f))));
        colour = Over(colour, new(0.55f, 0.82f, 1f), Coverage(RoundedBox(p, new(17f, 17f), 2f, new(x, 222f))));
    }
    return new Vector4(Tree(colour, p, new(312f, 300f), 1.7f), 1f);
});

static Picture Rocket(int size) => Picture.Draw(size, size, p =>
{
    var colour = Vector3.Lerp(new(0.05f, 0.06f, 0.2f), new(0.25f, 0.15f, 0.45f), p.Y / size);
    foreach (var star in (ReadOnlySpan<Vector2>)[new(40f, 50f), new(300f, 40f), new(90f, 160f), new(320f, 200f), new(60f, 300f), new(250f, 120f), new(200f, 30f), new(30f, 220f)])
        colour = Over(colour, new(1f, 1f, 0.85f), Coverage(Vector2.Distance(p, star) - 4f));
    // A crescent: the disc of radius 45 minus a disc of radius 40 shifted up and left, which
    // leaves the lower right side lit.
    float moon = MathF.Max(Vector2.Distance(p, new(290f, 300f)) - 45f, -(Vector2.Distance(p, new(270f, 285f)) - 40f));
    colour = Over(colour, new(1f, 0.95f, 0.7f), Coverage(moon));
    // The rocket's parts are placed relative to this origin, so changing it moves the whole
    // rocket.
    var q = p - new Vector2(165f, 180f);
    // The flame starts at q.Y = 75, above the body's lower end at 95; painting the body afterwards
    // hides that overlap.
    float flame = RoundedBox(q, new(22f, 40f), 20f, new(0f, 115f));
    colour = Over(colour, new(1f, 0.55f, 0.1f), Coverage(flame));
    colour = Over(colour, new(1f, 0.9f, 0.3f), Coverage(RoundedBox(q, new(11f, 24f), 10f, new(0f, 105f))));
    float body = RoundedBox(q, new(38f, 95f), 36f, Vector2.Zero);
    colour = Over(colour, new(0.93f, 0.93f, 0.97f), Coverage(body));
    float fins = MathF.Min(RoundedBox(q, new(16f, 36f), 8f, new(-46f, 62f)), RoundedBox(q, new(16f, 36f), 8f, new(46f, 62f)));
    colour = Over(colour, new(0.88f, 0.2f, 0.25f), Coverage(fins));
    // Intersects the body with everything above q.Y = -55, so the red nose follows the body's
    // rounded outline.
    colour = Over(colour, new(0.88f, 0.2f, 0.25f), Coverage(MathF.Max(body, q.Y + 55f)));
    colour = Over(colour, new(0.2f, 0.3f, 0.5f), Coverage(Vector2.Distance(q, new(0f, -10f)) - 20f));
    colour = Over(colour, new(0.5f, 0.8f, 1f), Coverage(Vector2.Distance(q, new(0f, -10f)) - 14f));
    return new Vector4(colour, 1f);
});

static Picture Fish(int size) => Picture.Draw(size, size, p =>
{
    var colour = Vector3.Lerp(new(0.3f, 0.75f, 0.95f), new(0.05f, 0.3f, 0.6f), p.Y / size);
    colour = Over(colour, new(0.95f, 0.85f, 0.55f), Coverage(318f + 8f * MathF.Sin(p.X / 30f) - p.Y));
    foreach (float x in (ReadOnlySpan<float>)[40f, 70f, 305f])
    {
        // Adding x shifts the phase, so the three weeds do not bend in step.
        float sway = 10f * MathF.Sin(p.Y / 25f + x);
        colour = Over(colour, new(0.2f, 0.62f, 0.3f), Coverage(MathF.Max(MathF.Abs(p.X - x - sway) - 8f, 200f - p.Y)));
    }
    // Taking the absolute value of the distance to the circle turns each disc into a ring 4 pixels
    // wide.
    foreach (var (at, r) in new[] { (new Vector2(250f, 60f), 12f), (new Vector2(275f, 105f), 8f), (new Vector2(230f, 30f), 6f) })
        colour = Over(colour, new(0.85f, 0.95f, 1f), Coverage(MathF.Abs(Vector2.Distance(p, at) - r) - 2f));
    var f = p - new Vector2(170f, 190f);
    // Squashes the ellipse to a unit circle and scales back by 62. The result is zero on the
    // outline, but it is a true pixel distance only straight above and below the centre, so the
    // edge is somewhat softer at the nose.
    float body = (new Vector2(f.X / 100f, f.Y / 62f)).Length() * 62f - 62f;
    // A triangle widening to the left, from no height at f.X = -80 to 63 either way at -150. Its
    // point lies inside the body, so the two join without a gap.
    float tail = MathF.Max(MathF.Abs(f.Y) - (-f.X - 80f) * 0.9f, MathF.Max(-f.X - 150f, f.X + 80f));
    colour = Over(colour, new(1f, 0.6f, 0.1f), Coverage(MathF.Min(body, tail)));
    // The Max with body ends the stripe at the fish's outline.
    colour = Over(colour, Vector3.One, Coverage(MathF.Max(MathF.Abs(f.X + 15f) - 9f, body)));
    colour = Over(colour, Vector3.One, Coverage(MathF.Max(MathF.Abs(f.X - 35f) - 8f, body)));
    colour = Over(colour, Vector3.One, Coverage(Vector2.Distance(f, new(62f, -14f)) - 11f));
    colour = Over(colour, new(0.1f, 0.1f, 0.15f), Coverage(Vector2.Distance(f, new(65f, -14f)) - 6f));
    return new Vector4(colour, 1f);
});

// Returns coverage rather than a distance, so callers can use it as alpha directly or scale it for
// a fainter cloud. The lobes are joined by Min before Coverage, which keeps seams from showing
// where their soft edges overlap.
static float Cloud(Vector2 p, Vector2 at, float scale)
{
    float d = Vector2.Distance(p, at + new Vector2(0f, 0f) * scale) - 22f * scale;
    d = MathF.Min(d, Vector2.Distance(p, at + new Vector2(-26f, 8f) * scale) - 16f * scale);
    d = MathF.Min(d, Vector2.Distance(p, at + new Vector2(27f, 6f) * scale) - 18f * scale);
    d = MathF.Min(d, RoundedBox(p, new Vector2(40f, 9f) * scale, 9f * scale, at + new Vector2(0f, 14f) * scale));
    return Coverage(d);
}

// Paints over the given colour and returns the result, which the caller must keep. Offsets are
// subtracted from foot, so positive values go left and up. The trunk is painted first so the crown
// covers its top.
static Vector3 Tree(Vector3 colour, Vector2 p, Vector2 foot, float scale)
{
    colour = Over(colour, new(0.45f, 0.3f, 0.18f), Coverage(RoundedBox(p, new Vector2(4f, 16f) * scale, 2f, foot - new Vector2(0f, 14f) * scale)));
    float crown = MathF.Min(Vector2.Distance(p, foot - new Vector2(0f, 40f) * scale) - 20f * scale,
        Vector2.Distance(p, foot - new Vector2(10f, 30f) * scale) - 16f * scale);
    crown = MathF.Min(crown, Vector2.Distance(p, foot - new Vector2(-11f, 29f) * scale) - 15f * scale);
    return Over(colour, new(0.22f, 0.55f, 0.25f), Coverage(crown));
}

// A triangle roof: apex at the top, half width at its base, height downwards.
static float Roof(Vector2 p, Vector2 apex, float halfWidth, float height)
{
    // Mirrors the left half onto the right, so one slope serves for both.
    var q = new Vector2(MathF.Abs(p.X - apex.X), p.Y - apex.Y);
    // Unit normal of the slope, pointing outwards. The dot product is zero along the slope: at the
    // base corner q is (halfWidth, height) and the two terms cancel.
    var edge = Vector2.Normalize(new Vector2(height, -halfWidth));
    return MathF.Max(Vector2.Dot(q, edge), MathF.Max(-q.Y, q.Y - height));
}

static float PathTo(Vector2 p)
{
    // t goes from 0 at the door, y = 262, to 1 at y = 360. There the half width has grown from 12
    // to 82 and the centre has moved from 470 to 350, with t * t making the path curve.
    float t = Math.Clamp((p.Y - 262f) / 98f, 0f, 1f);
    float halfWidth = 12f + 70f * t;
    float centre = 470f - 120f * t * t;
    return MathF.Max(MathF.Abs(p.X - centre) - halfWidth, 262f - p.Y);
}

// Signed distance to a box with rounded corners (negative inside); centre defaults to the half size.
static float RoundedBox(Vector2 p, Vector2 half, float radius, Vector2? centre = null)
{
    // Offset from the box shrunk by radius, folded into one quadrant. The radius should not exceed
    // the smaller half size, or the shape no longer fills its box.
    var q = Vector2.Abs(p - (centre ?? half)) - half + new Vector2(radius);
    // The first term measures outside the shrunk box, the second is the negative depth inside it.
    // At the centre of a 256 by 64 box with radius 32, q is (-96, 0) and the result is -32.
    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
}

// Pixel coverage of a shape from its signed distance at the pixel centre.
static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

// Alpha must already lie in 0 to 1, since Lerp would extrapolate beyond it.
static Vector3 Over(Vector3 below, Vector3 above, float alpha) => Vector3.Lerp(below, above, alpha);

/// <summary>
/// An image held as RGBA bytes, four per pixel, rows from the top and no padding between them. The
/// constructor keeps the array it is given and does not check its length against the size.
/// </summary>
sealed class Picture(int width, int height, byte[] rgba)
{
    public static Picture Draw(int width, int height, Func<Vector2, Vector4> at)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Sampled at the pixel centre, as Coverage expects. The clamp keeps extrapolated
                // colours within what a byte can hold.
                var c = Vector4.Clamp(at(new Vector2(x + 0.5f, y + 0.5f)), Vector4.Zero, Vector4.One);
                int i = (y * width + x) * 4;
                rgba[i] = (byte)MathF.Round(c.X * 255f);
                rgba[i + 1] = (byte)MathF.Round(c.Y * 255f);
                rgba[i + 2] = (byte)MathF.Round(c.Z * 255f);
                rgba[i + 3] = (byte)MathF.Round(c.W * 255f);
            }
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>The rectangle of the picture from (x, y), as a picture of its own.</summary>
    public Picture Crop(int x, int y, int w, int h)
    {
        var part = new byte[w * h * 4];
        // Copies row by row. The rectangle must lie inside the picture: one too wide would take
        // pixels from the start of the following row instead of failing, unless it ran off the end
        // of the array.
        for (int row = 0; row < h; row++) Array.Copy(rgba, ((y + row) * width + x) * 4, part, row * w * 4, w * 4);
        return new Picture(w, h, part);
    }

    public byte[] Png()
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // PNG wants a filter type byte before each row; 0 means the row is stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, because closing it writes the
        // last block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA. The last three header bytes
        // stay 0: standard compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, while the CRC covers
    /// type and data, which is why those two are joined in body. For IEND the length is 0 and body
    /// holds just the four letters.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        png.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        // PNG's CRC-32 starts with all bits set and is complemented at the end; readers reject or
        // report a chunk whose value differs.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            // Works from the low bit up, so the polynomial is in its bit-reversed form and is
            // applied when the bit shifted out is 1.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
