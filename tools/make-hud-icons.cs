/*
 * Renders the HUD icons from yes-or-no tests over the unit square and writes them as 128 by 128
 * PNG files. The top-level statements run from top to bottom: the output folder is made first,
 * then one Icon call per picture passes a lambda that joins shape tests with || for union and && !
 * for holes. Icon samples the lambda to get alpha and hands the pixels to Raylib for export. Icon
 * captures folder, so that variable must be assigned before the first call.
 */
#:project ../src/Schoolday.Desktop/Schoolday.Desktop.csproj
#:property AllowUnsafeBlocks=true
// Writes the HUD icons (content/textures/hud): white shapes on transparency, tinted by their images.
//   dotnet run --file tools/make-hud-icons.cs
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

// The compiler fills in ThisFile's default argument with this source path, so the output lands
// beside the sources whatever the working directory.
string folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "content", "textures", "hud"));
Directory.CreateDirectory(folder);

static string ThisFile([CallerFilePath] string path = "") => path;

// Shapes are inside tests in a unit square, y down; each icon is the union of its shapes.
static bool Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
static bool Disc(Vector2 p, float cx, float cy, float r) => Vector2.DistanceSquared(p, new(cx, cy)) <= r * r;
static bool RoundBox(Vector2 p, float x0, float y0, float x1, float y1, float r)
{
    float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
    // Nearest point of the box shrunk by r; p is inside when it lies within r of it. Min and Max
    // against the centre keep the lower bound from passing the upper when r reaches half a side,
    // where Math.Clamp would throw.
    var q = new Vector2(Math.Clamp(p.X, MathF.Min(x0 + r, cx), MathF.Max(x1 - r, cx)), Math.Clamp(p.Y, MathF.Min(y0 + r, cy), MathF.Max(y1 - r, cy)));
    return Vector2.DistanceSquared(p, q) <= r * r;
}
static bool Star(Vector2 p, float cx, float cy, float outer, float inner)
{
    var d = p - new Vector2(cx, cy);
    float angle = MathF.Atan2(d.X, -d.Y);
    float sector = MathF.Tau / 5f;
    // Folds the five arms into one half sector: a is 36 degrees towards a tip and 0 towards an
    // inner corner. Adding sector before the second % lifts negative angles into range.
    float a = MathF.Abs((angle % sector + sector) % sector - sector / 2f);
    // Radius of the star's edge at this angle: the line from an inner corner to an outer tip.
    var tip = new Vector2(0f, outer);
    var corner = new Vector2(MathF.Sin(sector / 2f) * inner, MathF.Cos(sector / 2f) * inner);
    var dir = new Vector2(MathF.Sin(sector / 2f - a), MathF.Cos(sector / 2f - a));
    var edge = corner - tip;
    // Ray and edge line are intersected by 2D cross products; straight at a tip dir is (0, 1), so
    // t comes out as outer.
    float t = (tip.X * edge.Y - tip.Y * edge.X) / (dir.X * edge.Y - dir.Y * edge.X);
    return d.Length() <= t;
}

Icon("hand", p =>
    RoundBox(p, 0.26f, 0.46f, 0.74f, 0.9f, 0.12f)                 // palm
    || RoundBox(p, 0.27f, 0.2f, 0.37f, 0.6f, 0.05f)               // fingers
    || RoundBox(p, 0.39f, 0.1f, 0.49f, 0.6f, 0.05f)
    || RoundBox(p, 0.51f, 0.12f, 0.61f, 0.6f, 0.05f)
    || RoundBox(p, 0.63f, 0.22f, 0.73f, 0.6f, 0.05f)
    || (RoundBox(p, 0.06f, 0.5f, 0.34f, 0.62f, 0.06f) && p.X + p.Y > 0.62f)); // thumb
Icon("door", p =>
    (Box(p, 0.22f, 0.08f, 0.78f, 0.94f) && !Box(p, 0.3f, 0.16f, 0.7f, 0.94f))
    || Box(p, 0.34f, 0.2f, 0.66f, 0.94f) && !Disc(p, 0.6f, 0.56f, 0.035f) && !Box(p, 0.38f, 0.25f, 0.62f, 0.45f));
Icon("car", p =>
    RoundBox(p, 0.06f, 0.44f, 0.94f, 0.72f, 0.08f)
    || (RoundBox(p, 0.24f, 0.24f, 0.76f, 0.5f, 0.1f) && !Box(p, 0.31f, 0.31f, 0.48f, 0.44f) && !Box(p, 0.52f, 0.31f, 0.69f, 0.44f))
    || (Disc(p, 0.28f, 0.74f, 0.12f) && !Disc(p, 0.28f, 0.74f, 0.05f))
    || (Disc(p, 0.72f, 0.74f, 0.12f) && !Disc(p, 0.72f, 0.74f, 0.05f)));
Icon("star", p => Star(p, 0.5f, 0.54f, 0.46f, 0.19f));
// A dot of a trail on the floor.
Icon("dot", p => Disc(p, 0.5f, 0.5f, 0.44f));
Icon("pause", p => RoundBox(p, 0.26f, 0.18f, 0.43f, 0.82f, 0.05f) || RoundBox(p, 0.57f, 0.18f, 0.74f, 0.82f, 0.05f));
// The slanted limit trims the sleeves: at the outer edge, x = 0.94, they end near y = 0.30, while
// closer to the body they reach 0.46.
Icon("shirt", p =>
    (Box(p, 0.28f, 0.2f, 0.72f, 0.9f) || (Box(p, 0.06f, 0.2f, 0.94f, 0.46f) && MathF.Abs(p.X - 0.5f) * 0.9f + (p.Y - 0.2f) < 0.5f))
    && !Disc(p, 0.5f, 0.16f, 0.12f));
Icon("coin", p => Disc(p, 0.5f, 0.5f, 0.44f) && !(Disc(p, 0.5f, 0.5f, 0.34f) && !Disc(p, 0.5f, 0.5f, 0.28f)));
Icon("clock", p =>
    (Disc(p, 0.5f, 0.5f, 0.44f) && !Disc(p, 0.5f, 0.5f, 0.36f))
    || Box(p, 0.47f, 0.22f, 0.53f, 0.53f) || Box(p, 0.47f, 0.47f, 0.72f, 0.53f));
Icon("jump", p => (MathF.Abs(p.X - 0.5f) < (p.Y - 0.12f) * 0.8f && p.Y < 0.56f) || Box(p, 0.38f, 0.55f, 0.62f, 0.88f));
Icon("run", p =>
    Disc(p, 0.62f, 0.16f, 0.1f)
    || Capsule(p, new(0.56f, 0.32f), new(0.46f, 0.58f), 0.07f)      // body
    || Capsule(p, new(0.46f, 0.58f), new(0.28f, 0.72f), 0.06f) || Capsule(p, new(0.28f, 0.72f), new(0.22f, 0.9f), 0.05f)
    || Capsule(p, new(0.46f, 0.58f), new(0.64f, 0.72f), 0.06f) || Capsule(p, new(0.64f, 0.72f), new(0.82f, 0.8f), 0.05f)
    || Capsule(p, new(0.54f, 0.36f), new(0.3f, 0.44f), 0.05f) || Capsule(p, new(0.56f, 0.36f), new(0.78f, 0.48f), 0.05f));
return;

static bool Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
{
    var ab = b - a;
    float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
    return Vector2.DistanceSquared(p, a + ab * t) <= r * r;
}

void Icon(string name, Func<Vector2, bool> inside)
{
    const int Size = 128, Samples = 4;
    var pixels = new byte[Size * Size * 4];
    for (int y = 0; y < Size; y++)
    {
        for (int x = 0; x < Size; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                    if (inside(new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size))) hits++;
            int i = (y * Size + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            // Multiplies before dividing because the division is on integers: 8 hits of 16 give
            // 127.
            pixels[i + 3] = (byte)(255 * hits / (Samples * Samples));
        }
    }
    unsafe
    {
        // The image borrows the managed array, so the export has to finish while it is pinned, and
        // there is nothing for Raylib to unload.
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, Path.Combine(folder, name + ".png"))) throw new IOException("could not write " + name);
        }
    }
}
