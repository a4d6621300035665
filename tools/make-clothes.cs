/*
 * Runs top to bottom as a script: it exports the fabrics, then the tab icons, then walks the
 * player file and draws an icon for each garment it finds. A cut is a yes-or-no test on a point,
 * built from a few primitives such as Box and Capsule, and Icon samples that test to colour
 * pixels. Export writes each finished texture to disk. Fabrics are written before the materials
 * are read, so a material whose MainTexture names one of them picks up the new pixels.
 */
#:project ../src/Schoolday.Desktop/Schoolday.Desktop.csproj
#:property AllowUnsafeBlocks=true
// Writes the clothes' fabrics (content/textures/clothes) and the shop's icons (content/textures/shop):
// one icon per item of the player's wardrobe, drawn in the cut and the material the player file
// gives it, so the icons follow the items; and a white icon per category for the shop's tabs.
//   dotnet run --file tools/make-clothes.cs
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Schoolday.Engine.Rendering;
using YamlDotNet.RepresentationModel;
using Color = Schoolday.Engine.Core.Color;

string content = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "content"));
string fabrics = Path.Combine(content, "textures", "clothes"), icons = Path.Combine(content, "textures", "shop");
Directory.CreateDirectory(fabrics);
Directory.CreateDirectory(icons);

// The compiler fills in the path of this source file at the call, so the content folder is found
// from the script's place and not from the working directory.
static string ThisFile([CallerFilePath] string path = "") => path;

// Fabrics: the everyday tee and jeans and the patterns the bedroom wardrobe swaps onto them.
Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
Export(Path.Combine(fabrics, "tee-red.png"), Weave(Rgb(200, 70, 90), Rgb(186, 60, 80)));
Export(Path.Combine(fabrics, "tee-green-stripes.png"), Texture.Stripes(Rgb(60, 160, 100), Rgb(240, 244, 236), count: 4, vertical: false));
Export(Path.Combine(fabrics, "tee-sun.png"), Texture.Dots(Rgb(250, 205, 70), Rgb(240, 120, 40), count: 4, radius: 0.2f));
Export(Path.Combine(fabrics, "denim.png"), Weave(Rgb(64, 86, 150), Rgb(50, 68, 124)));
Export(Path.Combine(fabrics, "denim-light.png"), Weave(Rgb(120, 150, 200), Rgb(100, 130, 182)));
Export(Path.Combine(fabrics, "denim-black.png"), Weave(Rgb(52, 52, 60), Rgb(40, 40, 46)));
Export(Path.Combine(fabrics, "tartan.png"), Tartan(Rgb(36, 50, 110), Rgb(30, 110, 70), Rgb(200, 60, 60)));
Export(Path.Combine(fabrics, "checks.png"), Texture.Checks(Rgb(150, 120, 90), Rgb(120, 92, 66), cells: 8));

// Category tabs: white shapes the tab images tint.
Icon(Path.Combine(icons, "tab-hair.png"), p => Hair("ShortHair", p, null), card: false);
Icon(Path.Combine(icons, "tab-top.png"), p => Top("TShirt", p), card: false);
Icon(Path.Combine(icons, "tab-trousers.png"), p => Trousers("LongTrousers", p), card: false);
Icon(Path.Combine(icons, "tab-shoes.png"), p => Shoes("Trainers", p), card: false);

// One icon per item of the player file: its cut in its material's colour and pattern.
var player = Load(Path.Combine(content, "prefabs", "Player.yaml"));
// The walk goes exactly two levels down: children of the root, then their children. A garment
// placed at another depth gets no icon.
foreach (var container in Children(Get(player, "root")))
{
    foreach (var item in Children(container))
    {
        var name = Scalar(item, "name");
        // Only the first FigureGarment of an item counts, and items without one are passed over.
        var garment = Components(item).FirstOrDefault(c => Scalar(c, "type") == "FigureGarment");
        if (garment is null) continue;
        var fields = (YamlMappingNode)Get(garment, "fields");
        var style = Scalar(fields, "Style");
        var (tint, pattern) = MaterialOf(Scalar(fields, "Material"));
        // The material's tint multiplied by the pattern's pixel at p, or the tint alone when there
        // is no pattern. Alpha stays 1 whatever the pattern holds.
        Vector4 Fabric(Vector2 p)
        {
            var c = new Vector4(tint.R, tint.G, tint.B, 1f);
            if (pattern is not null)
            {
                // The pattern repeats twice across the square: with a width of 64, p.X = 0.75
                // gives 96 % 64 = column 32. A negative p would give a negative remainder and a
                // wrong index, so this relies on Icon asking only for points inside the cut, and
                // on the cuts staying within the unit square.
                int x = (int)(p.X * 2f * pattern.Width) % pattern.Width, y = (int)(p.Y * 2f * pattern.Height) % pattern.Height;
                int i = (y * pattern.Width + x) * 4;
                c *= new Vector4(pattern.Pixels[i] / 255f, pattern.Pixels[i + 1] / 255f, pattern.Pixels[i + 2] / 255f, 1f);
            }
            return c;
        }
        // A style not named here is drawn as a shoe, so a new cut for hair, tops or legs must be
        // added to its arm.
        Func<Vector2, bool> shape = style switch
        {
            "ShortHair" or "LongHair" or "Ponytail" or "Bun" or "CurlyHair" => p => Hair(style, p, null),
            "TShirt" or "LongSleeves" or "Hoodie" or "Vest" => p => Top(style, p),
            "LongTrousers" or "Shorts" or "Skirt" => p => Trousers(style, p),
            _ => p => Shoes(style, p),
        };
        // Hair is drawn over a face so that it reads as hair. This test must agree with the hair
        // arm above: a new style whose name does not end in "Hair" has to be added in both.
        bool isHair = style.EndsWith("Hair", StringComparison.Ordinal) || style is "Ponytail" or "Bun";
        // The item's name becomes the file name, so two garments with the same name would leave
        // just the later icon.
        Icon(Path.Combine(icons, name + ".png"), shape, card: true, Fabric, isHair ? p => Face(p) : null);
    }
}
return;

(Color Tint, Texture? Pattern) MaterialOf(string path)
{
    var material = Load(Path.Combine(content, path));
    // Needs at least three numbers; a fourth is ignored. The invariant culture keeps the decimal
    // point a decimal point on machines whose locale uses a comma.
    var rgba = ((YamlSequenceNode)Get(material, "Color")).Children.Select(n => float.Parse(((YamlScalarNode)n).Value!, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    // MainTexture is optional and, like the material's own path, is relative to the content
    // folder.
    var texture = material.Children.ContainsKey("MainTexture") ? Texture.FromFile(Path.Combine(content, Scalar(material, "MainTexture"))) : null;
    return (new Color(rgba[0], rgba[1], rgba[2]), texture);
}

// Reads the first YAML document only, whose root must be a mapping; an empty file throws.
static YamlMappingNode Load(string path)
{
    var stream = new YamlStream();
    using var reader = new StreamReader(path);
    stream.Load(reader);
    return (YamlMappingNode)stream.Documents[0].RootNode;
}

// Throws when the key is missing, so it is for required keys. Children and Components treat a
// missing list as empty instead.
static YamlNode Get(YamlNode map, string key) => ((YamlMappingNode)map).Children[new YamlScalarNode(key)];

static string Scalar(YamlNode map, string key) => ((YamlScalarNode)Get(map, key)).Value!;

static IEnumerable<YamlNode> Children(YamlNode obj) =>
    ((YamlMappingNode)obj).Children.TryGetValue(new YamlScalarNode("children"), out var list) ? ((YamlSequenceNode)list).Children : [];

static IEnumerable<YamlNode> Components(YamlNode obj) =>
    ((YamlMappingNode)obj).Children.TryGetValue(new YamlScalarNode("components"), out var list) ? ((YamlSequenceNode)list).Children : [];

// --- Shapes, in a unit square with y down ---

static bool Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
static bool Disc(Vector2 p, float cx, float cy, float r) => Vector2.DistanceSquared(p, new(cx, cy)) <= r * r;
static bool Ellipse(Vector2 p, float cx, float cy, float rx, float ry) => MathF.Pow((p.X - cx) / rx, 2) + MathF.Pow((p.Y - cy) / ry, 2) <= 1f;
// Finds the nearest point of the box shrunk by r on each side and accepts p within r of it, which
// rounds the corners.
static bool RoundBox(Vector2 p, float x0, float y0, float x1, float y1, float r)
{
    float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
    // Math.Clamp throws when its minimum exceeds its maximum, so both limits stop at the centre.
    // The sandal's sole needs this: from 0.72 to 0.8 with r = 0.04 both limits are 0.76 on paper,
    // and rounding could swap them.
    var q = new Vector2(Math.Clamp(p.X, MathF.Min(x0 + r, cx), MathF.Max(x1 - r, cx)), Math.Clamp(p.Y, MathF.Min(y0 + r, cy), MathF.Max(y1 - r, cy)));
    return Vector2.DistanceSquared(p, q) <= r * r;
}
static bool Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
{
    var ab = b - a;
    // t is where p falls along the line from a to b, held to its ends. The two ends must differ,
    // or 0 / 0 makes the test false for every point.
    float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
    return Vector2.DistanceSquared(p, a + ab * t) <= r * r;
}

static bool Face(Vector2 p) => Ellipse(p, 0.5f, 0.54f, 0.24f, 0.28f) || Box(p, 0.43f, 0.78f, 0.57f, 0.92f);

static bool Hair(string style, Vector2 p, object? _)
{
    // An oval with the face cut out of its lower part. The cut-out reaches up to y = 0.38, but the
    // test on 0.44 keeps the hair above that line as a straight fringe: (0.5, 0.42) is hair, (0.5,
    // 0.5) is face.
    bool cap = Ellipse(p, 0.5f, 0.42f, 0.27f, 0.24f) && !(p.Y > 0.44f && Ellipse(p, 0.5f, 0.6f, 0.2f, 0.22f));
    return style switch
    {
        "LongHair" => cap || (RoundBox(p, 0.22f, 0.36f, 0.78f, 0.86f, 0.1f) && !Ellipse(p, 0.5f, 0.58f, 0.2f, 0.26f) && !Box(p, 0.4f, 0.6f, 0.6f, 1f)),
        "Ponytail" => cap || Disc(p, 0.78f, 0.3f, 0.08f) || Capsule(p, new(0.8f, 0.34f), new(0.88f, 0.72f), 0.07f),
        "Bun" => cap || Disc(p, 0.5f, 0.14f, 0.12f),
        "CurlyHair" => cap || Disc(p, 0.26f, 0.4f, 0.09f) || Disc(p, 0.74f, 0.4f, 0.09f) || Disc(p, 0.3f, 0.24f, 0.1f)
            || Disc(p, 0.7f, 0.24f, 0.1f) || Disc(p, 0.5f, 0.17f, 0.11f) || Disc(p, 0.24f, 0.56f, 0.07f) || Disc(p, 0.76f, 0.56f, 0.07f),
        _ => cap,
    };
}

static bool Top(string style, Vector2 p)
{
    bool body = Box(p, 0.3f, 0.2f, 0.7f, 0.88f);
    bool neck = Ellipse(p, 0.5f, 0.18f, 0.1f, 0.08f);
    bool sleeves = style switch
    {
        "TShirt" => Capsule(p, new(0.33f, 0.25f), new(0.14f, 0.44f), 0.08f) || Capsule(p, new(0.67f, 0.25f), new(0.86f, 0.44f), 0.08f),
        "Vest" => false,
        _ => Capsule(p, new(0.33f, 0.25f), new(0.16f, 0.8f), 0.075f) || Capsule(p, new(0.67f, 0.25f), new(0.84f, 0.8f), 0.075f),
    };
    if (style == "Vest") body = Box(p, 0.32f, 0.2f, 0.68f, 0.88f) && !Ellipse(p, 0.3f, 0.3f, 0.08f, 0.14f) && !Ellipse(p, 0.7f, 0.3f, 0.08f, 0.14f);
    // A ring, joined in after the neck is cut out below, because the neck opening overlaps it and
    // would remove part of it.
    bool hood = style == "Hoodie" && Ellipse(p, 0.5f, 0.16f, 0.17f, 0.1f) && !Ellipse(p, 0.5f, 0.19f, 0.09f, 0.07f);
    // The pocket is a thin seam, which the dark edge draws.
    bool pocket = style == "Hoodie" && RoundBox(p, 0.37f, 0.61f, 0.63f, 0.77f, 0.04f) && !RoundBox(p, 0.38f, 0.62f, 0.62f, 0.76f, 0.03f);
    return ((body || sleeves) && !neck && !pocket) || hood;
}

// The skirt's half width grows from 0.18 at y = 0.22 to about 0.38 at the hem, 0.66. The gap
// between long legs widens from 0.06 to about 0.085 in the same way.
static bool Trousers(string style, Vector2 p) => style switch
{
    "Skirt" => Box(p, 0.32f, 0.14f, 0.68f, 0.22f) || (p.Y >= 0.22f && p.Y <= 0.66f && MathF.Abs(p.X - 0.5f) <= 0.18f + (p.Y - 0.22f) * 0.45f),
    "Shorts" => Box(p, 0.28f, 0.16f, 0.72f, 0.36f) || (Box(p, 0.28f, 0.36f, 0.72f, 0.62f) && MathF.Abs(p.X - 0.5f) > 0.03f),
    _ => Box(p, 0.3f, 0.1f, 0.7f, 0.3f) || (Box(p, 0.3f, 0.3f, 0.7f, 0.92f) && MathF.Abs(p.X - 0.5f) > 0.03f + (p.Y - 0.3f) * 0.02f),
};

static bool Shoes(string style, Vector2 p) => style switch
{
    "Boots" => RoundBox(p, 0.3f, 0.14f, 0.56f, 0.8f, 0.06f) || RoundBox(p, 0.3f, 0.6f, 0.86f, 0.84f, 0.1f),
    "Sandals" => RoundBox(p, 0.12f, 0.72f, 0.88f, 0.8f, 0.04f) || Capsule(p, new(0.3f, 0.72f), new(0.42f, 0.5f), 0.035f)
        || Capsule(p, new(0.42f, 0.5f), new(0.54f, 0.72f), 0.035f) || Capsule(p, new(0.62f, 0.72f), new(0.7f, 0.56f), 0.035f),
    // A high heel cap, a long toe and a sole with a seam along it.
    _ => (RoundBox(p, 0.14f, 0.4f, 0.58f, 0.8f, 0.14f) || RoundBox(p, 0.14f, 0.56f, 0.88f, 0.82f, 0.13f)) && !Box(p, 0.16f, 0.735f, 0.86f, 0.745f),
};

// --- Drawing ---

static Texture Weave(Color a, Color b) => Texture.Stripes(a, b, count: 16, vertical: true, size: 64) is var lines
    ? Texture.FromPixels(64, 64, Diagonal(lines, 64)) : lines;

// Expects lines to be size by size with four bytes per pixel.
static byte[] Diagonal(Texture lines, int size)
{
    // Stripes turned into a fine twill: each row shifted by one pixel.
    var src = lines.Pixels;
    var dst = new byte[size * size * 4];
    // Reading column (x + y) % size wraps at the edge: in row 3, x = 62 reads column 1. After size
    // rows the shift is back at zero, so the tile still joins top to bottom.
    for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            for (int c = 0; c < 4; c++) dst[(y * size + x) * 4 + c] = src[(y * size + (x + y) % size) * 4 + c];
    return dst;
}

static Texture Tartan(Color ground, Color band, Color line)
{
    const int Size = 64;
    var px = new byte[Size * Size * 4];
    for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // The sett repeats every 32 pixels, which divides 64, so the tile has no seam.
            bool bx = x % 32 < 12, by = y % 32 < 12, lx = x % 32 == 20, ly = y % 32 == 20;
            // Order matters: the thin line lies over everything, then the crossing of two bands,
            // then a single band. At x = 5, y = 40 both bands meet, since 40 % 32 = 8.
            var c = lx || ly ? line : bx && by ? Color.Lerp(band, ground, 0.3f) : bx || by ? band : ground;
            int i = (y * Size + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        }
    return Texture.FromPixels(Size, Size, px);
}

// With card false the cut is flat on a transparent ground, white unless a fabric is given; edge
// and light apply only on a card. The under shape is painted in skin colour beneath the cut.
static void Icon(string path, Func<Vector2, bool> shape, bool card, Func<Vector2, Vector4>? fabric = null, Func<Vector2, bool>? under = null)
{
    const int Size = 128, Samples = 4;
    var skin = new Vector4(0.91f, 0.75f, 0.63f, 1f);
    var pixels = new byte[Size * Size * 4];
    for (int y = 0; y < Size; y++)
    {
        for (int x = 0; x < Size; x++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < Samples; sy++)
            {
                for (int sx = 0; sx < Samples; sx++)
                {
                    // Sample points sit at the centres of a 4 by 4 grid in the pixel, at 0.125,
                    // 0.375, 0.625 and 0.875 of its width.
                    var p = new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                    var c = Vector4.Zero;
                    if (card && RoundBox(p, 0.02f, 0.02f, 0.98f, 0.98f, 0.14f))
                        c = p.Y > 0.93f ? new(0.72f, 0.75f, 0.82f, 1f) : new(0.95f, 0.96f, 0.98f, 1f);
                    // The item's cut drawn smaller on its card, with a darker edge and light from above.
                    var q = card ? (p - new Vector2(0.5f)) / 0.8f + new Vector2(0.5f) : p;
                    if (under is not null && under(q)) c = skin;
                    if (shape(q))
                    {
                        // A point is on the edge when a step of 0.025 in any of four directions
                        // leaves the cut, about 2.6 pixels on a card (0.025 × 0.8 × 128).
                        bool edge = !shape(q + new Vector2(0.025f, 0f)) || !shape(q - new Vector2(0.025f, 0f))
                            || !shape(q + new Vector2(0f, 0.025f)) || !shape(q - new Vector2(0f, 0.025f));
                        var f = fabric is null ? Vector4.One : fabric(q);
                        float light = card ? 1.08f - 0.22f * q.Y : 1f;
                        c = card && edge ? new Vector4(new Vector3(f.X, f.Y, f.Z) * 0.55f, 1f) : new Vector4(new Vector3(f.X, f.Y, f.Z) * light, 1f);
                    }
                    sum += c;
                }
            }
            // Each sample is either all zero or has alpha 1, so the mean alpha is the covered
            // share. With 4 of 16 samples white, the mean is 0.25 throughout, and dividing by
            // alpha restores full white.
            sum /= Samples * Samples;
            int i = (y * Size + x) * 4;
            float alpha = sum.W;
            // Colours are averaged over the covered samples only, so edges do not darken.
            var rgb = alpha > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / alpha : Vector3.One;
            // The light reaches 1.08 near the top, so a bright fabric can pass 1; without the
            // clamp the byte would overflow.
            pixels[i] = (byte)MathF.Round(Math.Clamp(rgb.X, 0f, 1f) * 255f);
            pixels[i + 1] = (byte)MathF.Round(Math.Clamp(rgb.Y, 0f, 1f) * 255f);
            pixels[i + 2] = (byte)MathF.Round(Math.Clamp(rgb.Z, 0f, 1f) * 255f);
            pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
        }
    }
    Export(path, Texture.FromPixels(Size, Size, pixels));
}

static void Export(string path, Texture texture)
{
    unsafe
    {
        // The image only borrows the managed pixels, so they stay pinned until the export returns.
        // They must be RGBA, four bytes each, to match the format given.
        fixed (byte* data = texture.Pixels)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Raylib picks the file type from the extension and reports failure by returning
            // false; throwing stops the script at the first file it cannot write.
            if (!Raylib.ExportImage(image, path)) throw new IOException("could not write " + path);
        }
    }
}
