#:project ../src/Schoolday.Desktop/Schoolday.Desktop.csproj
#:property AllowUnsafeBlocks=true
// Writes the people of content/models: one glTF model per build (a man, a woman, a child, a baby),
// each a smooth skinned body, the face's eye and mouth patches with their expression atlas, and
// every hair style, top, bottom and pair of shoes the wardrobe knows, fitted over that body.
// Bodies are signed-distance shapes (tapered capsules and ellipsoids blended by a smooth minimum)
// turned into triangles by surface nets; clothes are the same shapes grown by a few millimetres
// over the parts they cover. Skin vertices are weighted to the bones of the humanoid rig by their
// distance to each bone, then the weights are smoothed over neighbouring vertices; a garment's
// vertices copy the weights of the skin under them, so cloth and skin bend alike.
//   dotnet run --file tools/make-cast.cs [-- --atlas face-atlas.png]
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Schoolday.Engine.Animation;
using SharpGLTF.Schema2;

string folder = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "content", "models"));
Directory.CreateDirectory(folder);
static string ThisFile([CallerFilePath] string path = "") => path;

byte[] atlas = FaceAtlas.Png();
// "--atlas FILE" also writes the face atlas on its own, to look at.
if (Array.IndexOf(args, "--atlas") is int at and >= 0 && at + 1 < args.Length) File.WriteAllBytes(args[at + 1], atlas);
foreach (var build in Build.All)
{
    var path = Path.Combine(folder, build.File);
    var body = new Body(build);
    CastWriter.Write(path, body, atlas);
    Console.WriteLine($"{build.File}: {new FileInfo(path).Length / 1024} KiB");
}

/// <summary>The shape of one kind of person on the rig's proportions.</summary>
sealed record Build(string File, FigureProportions P, float Head, float Shoulders, float Hips, float Belly, float Bust, float Limbs, float Cell)
{
    public static readonly Build[] All =
    [
        new("man.glb", FigureProportions.Adult, Head: 0.27f, Shoulders: 1.12f, Hips: 0.95f, Belly: 1.1f, Bust: 0f, Limbs: 1.1f, Cell: 0.03f),
        new("woman.glb", FigureProportions.Adult, Head: 0.265f, Shoulders: 0.92f, Hips: 1.1f, Belly: 0.9f, Bust: 1f, Limbs: 0.92f, Cell: 0.029f),
        new("child.glb", FigureProportions.Child, Head: 0.25f, Shoulders: 0.95f, Hips: 1f, Belly: 1f, Bust: 0f, Limbs: 1f, Cell: 0.024f),
        new("baby.glb", FigureProportions.Baby, Head: 0.2f, Shoulders: 1.05f, Hips: 1.15f, Belly: 1.35f, Bust: 0f, Limbs: 1.25f, Cell: 0.016f),
    ];
}

/// <summary>A signed-distance piece of the body, carried by one bone.</summary>
readonly record struct Piece(HumanBone Bone, int Group, Vector3 A, Vector3 B, float RadiusA, float RadiusB, Vector3 Radii, bool Ellipsoid)
{
    public static Piece Limb(HumanBone bone, int group, Vector3 a, Vector3 b, float ra, float rb) => new(bone, group, a, b, ra, rb, default, false);

    public static Piece Ball(HumanBone bone, int group, Vector3 centre, Vector3 radii) => new(bone, group, centre, centre, 0f, 0f, radii, true);

    public float Distance(Vector3 p)
    {
        if (Ellipsoid)
        {
            // The usual bound for an ellipsoid: exact on its surface, close near it.
            Vector3 q = (p - A) / Radii;
            float k0 = q.Length();
            float k1 = ((p - A) / (Radii * Radii)).Length();
            return k1 > 1e-6f ? k0 * (k0 - 1f) / k1 : -MathF.Min(Radii.X, MathF.Min(Radii.Y, Radii.Z));
        }
        Vector3 ab = B - A;
        float t = Math.Clamp(Vector3.Dot(p - A, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.Distance(p, A + ab * t) - (RadiusA + (RadiusB - RadiusA) * t);
    }

    public Piece Grown(float by) => Ellipsoid ? this with { Radii = Radii + new Vector3(by) } : this with { RadiusA = RadiusA + by, RadiusB = RadiusB + by };
}

/// <summary>Smooth minimum: blends two distances over <paramref name="k"/> metres instead of meeting in a crease.</summary>
static class Sdf
{
    public static float SmoothMin(float a, float b, float k)
    {
        if (k <= 0f) return MathF.Min(a, b);
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }
}

/// <summary>
/// A solid made of pieces: pieces of one group blend smoothly with each other, groups meet with a
/// narrower blend (so an arm hanging by the body stays an arm), and an optional cut keeps only
/// what lies where it is positive.
/// </summary>
sealed class Solid(Piece[] pieces, float blend, float groupBlend, Func<Vector3, float>? cut = null)

{
    public Piece[] Pieces { get; } = pieces;

    public float Distance(Vector3 p)
    {
        Span<float> groups = stackalloc float[8];
        groups.Fill(float.MaxValue);
        foreach (var piece in Pieces)
        {
            ref float g = ref groups[piece.Group];
            g = g == float.MaxValue ? piece.Distance(p) : Sdf.SmoothMin(g, piece.Distance(p), blend);
        }
        float d = float.MaxValue;
        foreach (float g in groups)
        {
            if (g == float.MaxValue) continue;
            d = d == float.MaxValue ? g : Sdf.SmoothMin(d, g, groupBlend);
        }
        return cut is null ? d : MathF.Max(d, -cut(p));
    }

    /// <summary>The same solid made only of the pieces on one side (0 the body, 1 the left arm, 2 the right arm); null when it has none.</summary>
    public Solid? Side(int side)
    {
        var kept = Pieces.Where(x => Weights.Side(x.Bone) == side).ToArray();
        return kept.Length == 0 ? null : new Solid(kept, blend, groupBlend, side != 0 && ArmCut is not null ? ArmCut : cut);
    }

    /// <summary>Where the arms' parts are kept instead (a sleeve ends at its own length all round the arm).</summary>
    public Func<Vector3, float>? ArmCut { get; init; }

    public Solid WithArmCut(Func<Vector3, float> armCut) => new(Pieces, blend, groupBlend, cut) { ArmCut = armCut };

    public Vector3 Gradient(Vector3 p)
    {
        const float e = 0.0015f;
        var g = new Vector3(
            Distance(p + new Vector3(e, 0, 0)) - Distance(p - new Vector3(e, 0, 0)),
            Distance(p + new Vector3(0, e, 0)) - Distance(p - new Vector3(0, e, 0)),
            Distance(p + new Vector3(0, 0, e)) - Distance(p - new Vector3(0, 0, e)));
        return g.LengthSquared() > 1e-12f ? Vector3.Normalize(g) : Vector3.UnitY;
    }
}

/// <summary>Triangles of a solid's surface with normals, uvs and four bone weights a vertex.</summary>
sealed class Surface
{
    public List<Vector3> Positions = new();
    public List<Vector3> Normals = new();
    public List<Vector2> Uvs = new();
    public List<int> Indices = new();
    public int[] Joints = [];
    public Vector4[] Weights = [];
}

/// <summary>Surface nets: a vertex in each grid cell the surface crosses, a quad across each crossed grid edge.</summary>
static class SurfaceNets
{
    public static Surface Polygonise(Solid solid, Vector3 min, Vector3 max, float cell)
    {
        min -= new Vector3(cell * 2);
        max += new Vector3(cell * 2);
        int nx = (int)MathF.Ceiling((max.X - min.X) / cell) + 1, ny = (int)MathF.Ceiling((max.Y - min.Y) / cell) + 1, nz = (int)MathF.Ceiling((max.Z - min.Z) / cell) + 1;
        var field = new float[nx * ny * nz];
        int At(int x, int y, int z) => (z * ny + y) * nx + x;
        Parallel.For(0, nz, z =>
        {
            for (int y = 0; y < ny; y++)
                for (int x = 0; x < nx; x++) field[At(x, y, z)] = solid.Distance(min + new Vector3(x, y, z) * cell);
        });
        var surface = new Surface();
        var vertexOf = new Dictionary<int, int>();
        for (int z = 0; z < nz - 1; z++)
            for (int y = 0; y < ny - 1; y++)
                for (int x = 0; x < nx - 1; x++)
                {
                    Vector3 sum = Vector3.Zero;
                    int crossings = 0;
                    for (int e = 0; e < 12; e++)
                    {
                        var (a, b) = Edges[e];
                        float da = field[At(x + a.x, y + a.y, z + a.z)], db = field[At(x + b.x, y + b.y, z + b.z)];
                        if ((da < 0f) == (db < 0f)) continue;
                        float t = da / (da - db);
                        sum += Vector3.Lerp(new Vector3(a.x, a.y, a.z), new Vector3(b.x, b.y, b.z), t);
                        crossings++;
                    }
                    if (crossings == 0) continue;
                    Vector3 p = min + (new Vector3(x, y, z) + sum / crossings) * cell;
                    // Onto the surface itself: two steps along the gradient.
                    for (int i = 0; i < 2; i++) p -= solid.Gradient(p) * solid.Distance(p);
                    vertexOf[At(x, y, z)] = surface.Positions.Count;
                    surface.Positions.Add(p);
                    surface.Normals.Add(solid.Gradient(p));
                }
        for (int z = 1; z < nz - 1; z++)
            for (int y = 1; y < ny - 1; y++)
                for (int x = 1; x < nx - 1; x++)
                {
                    float d0 = field[At(x, y, z)];
                    // Edges towards +x, +y, +z; the four cells round each edge make a quad.
                    Quad(surface, vertexOf, d0, field[At(x + 1, y, z)], At(x, y, z), At(x, y - 1, z), At(x, y - 1, z - 1), At(x, y, z - 1));
                    Quad(surface, vertexOf, d0, field[At(x, y + 1, z)], At(x, y, z), At(x, y, z - 1), At(x - 1, y, z - 1), At(x - 1, y, z));
                    Quad(surface, vertexOf, d0, field[At(x, y, z + 1)], At(x, y, z), At(x - 1, y, z), At(x - 1, y - 1, z), At(x, y - 1, z));
                }
        return surface;
    }

    /// <summary>Texture coordinates round the body's upright axis, so stripes and checks run round a sleeve or a leg.</summary>
    public static void MapUvs(Surface surface, float uvScale)
    {
        surface.Uvs.Clear();
        foreach (var p in surface.Positions)
        {
            float u = MathF.Atan2(p.X, p.Z) / MathF.Tau + 0.5f;
            surface.Uvs.Add(new Vector2(u * 2f, -p.Y / uvScale));
        }
    }

    private static void Quad(Surface s, Dictionary<int, int> vertexOf, float d0, float d1, int c0, int c1, int c2, int c3)
    {
        if ((d0 < 0f) == (d1 < 0f)) return;
        if (!vertexOf.TryGetValue(c0, out int a) || !vertexOf.TryGetValue(c1, out int b) || !vertexOf.TryGetValue(c2, out int c) || !vertexOf.TryGetValue(c3, out int d)) return;
        // Fronts face outward (towards the positive side), in the left-handed sense of the engine:
        // (b - a) x (c - a) points out of the solid.
        bool flip = d0 < 0f;
        int[] quad = flip ? [a, b, c, d] : [a, d, c, b];
        AddFront(s, quad[0], quad[1], quad[2]);
        AddFront(s, quad[0], quad[2], quad[3]);
    }

    private static void AddFront(Surface s, int a, int b, int c)
    {
        Vector3 pa = s.Positions[a], pb = s.Positions[b], pc = s.Positions[c];
        Vector3 n = s.Normals[a] + s.Normals[b] + s.Normals[c];
        if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), n) < 0f) (b, c) = (c, b);
        s.Indices.AddRange([a, b, c]);
    }

    private static readonly ((int x, int y, int z), (int x, int y, int z))[] Edges =
    [
        ((0, 0, 0), (1, 0, 0)), ((0, 1, 0), (1, 1, 0)), ((0, 0, 1), (1, 0, 1)), ((0, 1, 1), (1, 1, 1)),
        ((0, 0, 0), (0, 1, 0)), ((1, 0, 0), (1, 1, 0)), ((0, 0, 1), (0, 1, 1)), ((1, 0, 1), (1, 1, 1)),
        ((0, 0, 0), (0, 0, 1)), ((1, 0, 0), (1, 0, 1)), ((0, 1, 0), (0, 1, 1)), ((1, 1, 0), (1, 1, 1)),
    ];
}

/// <summary>
/// Fewer triangles for the same shape: the shortest edges collapse one by one into a point moved
/// back onto the solid's surface, as long as no triangle round them turns over and the surface
/// stays a surface (the two ends share exactly two neighbours). Stops at a share of the
/// triangles or when every edge left is longer than a bound.
/// </summary>
static class Decimator
{
    public static Surface Reduce(Surface s, Solid solid, float keep, float longest)
    {
        int vertexCount = s.Positions.Count;
        var positions = s.Positions.ToArray();
        var tris = s.Indices.ToArray();
        int triangles = tris.Length / 3, alive = triangles, target = (int)(triangles * keep);
        var dead = new bool[triangles];
        var around = new List<int>[vertexCount];
        for (int v = 0; v < vertexCount; v++) around[v] = new List<int>(6);
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++) around[tris[t * 3 + k]].Add(t);
        var gone = new bool[vertexCount];
        var queue = new PriorityQueue<(int A, int B), float>();
        void Offer(int a, int b) => queue.Enqueue((a, b), Vector3.DistanceSquared(positions[a], positions[b]));
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++)
            {
                int a = tris[t * 3 + k], b = tris[t * 3 + (k + 1) % 3];
                if (a < b) Offer(a, b);
            }
        var ring = new HashSet<int>();
        while (alive > target && queue.TryDequeue(out var edge, out float lengthSquared))
        {
            var (a, b) = edge;
            if (gone[a] || gone[b]) continue;
            float now = Vector3.DistanceSquared(positions[a], positions[b]);
            if (now != lengthSquared) continue; // moved since: offered again with its new length
            if (now > longest * longest) break;
            if (!Linked(a, b, tris, around, dead, ring)) continue;
            Vector3 to = (positions[a] + positions[b]) * 0.5f;
            for (int i = 0; i < 2; i++) to -= solid.Gradient(to) * solid.Distance(to);
            if (Turns(a, b, to, positions, tris, around, dead) || Turns(b, a, to, positions, tris, around, dead)) continue;
            // b goes into a: its triangles take a, the two on the edge go.
            foreach (int t in around[b])
            {
                if (dead[t]) continue;
                bool onEdge = false;
                for (int k = 0; k < 3; k++) onEdge |= tris[t * 3 + k] == a;
                if (onEdge)
                {
                    dead[t] = true;
                    alive--;
                    continue;
                }
                for (int k = 0; k < 3; k++)
                    if (tris[t * 3 + k] == b) tris[t * 3 + k] = a;
                around[a].Add(t);
            }
            gone[b] = true;
            positions[a] = to;
            around[a].RemoveAll(t => dead[t]);
            foreach (int t in around[a])
                for (int k = 0; k < 3; k++)
                    if (tris[t * 3 + k] != a) Offer(a, tris[t * 3 + k]);
        }
        // The vertices left, numbered afresh, with normals from the solid.
        var renumber = new int[vertexCount];
        var result = new Surface();
        for (int v = 0; v < vertexCount; v++)
        {
            renumber[v] = -1;
            if (gone[v]) continue;
            renumber[v] = result.Positions.Count;
            result.Positions.Add(positions[v]);
            result.Normals.Add(solid.Gradient(positions[v]));
        }
        for (int t = 0; t < triangles; t++)
        {
            if (dead[t]) continue;
            result.Indices.AddRange([renumber[tris[t * 3]], renumber[tris[t * 3 + 1]], renumber[tris[t * 3 + 2]]]);
        }
        return result;
    }

    // The ends of an inner edge share exactly the two corners of the triangles on it.
    private static bool Linked(int a, int b, int[] tris, List<int>[] around, bool[] dead, HashSet<int> ring)
    {
        ring.Clear();
        foreach (int t in around[a])
        {
            if (dead[t]) continue;
            for (int k = 0; k < 3; k++) ring.Add(tris[t * 3 + k]);
        }
        int shared = 0;
        var seen = new HashSet<int>();
        foreach (int t in around[b])
        {
            if (dead[t]) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t * 3 + k];
                if (v != a && v != b && ring.Contains(v) && seen.Add(v)) shared++;
            }
        }
        return shared == 2;
    }

    // Whether moving v to a new place turns over (or squashes) a triangle round it that does not hold the edge.
    private static bool Turns(int v, int other, Vector3 to, Vector3[] positions, int[] tris, List<int>[] around, bool[] dead)
    {
        foreach (int t in around[v])
        {
            if (dead[t]) continue;
            int i0 = tris[t * 3], i1 = tris[t * 3 + 1], i2 = tris[t * 3 + 2];
            if (i0 == other || i1 == other || i2 == other) continue;
            Vector3 p0 = positions[i0], p1 = positions[i1], p2 = positions[i2];
            Vector3 before = Vector3.Cross(p1 - p0, p2 - p0);
            if (i0 == v) p0 = to; else if (i1 == v) p1 = to; else p2 = to;
            Vector3 after = Vector3.Cross(p1 - p0, p2 - p0);
            if (after.LengthSquared() < 1e-12f || Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)) < 0.4f) return true;
        }
        return false;
    }
}

/// <summary>The rig's joints in rest pose and the body's pieces on them; clothes and hair grown from the pieces.</summary>
sealed class Body
{
    public readonly Build Build;
    public readonly Vector3[] Joint = new Vector3[HumanBones.Count];
    public readonly Solid Skin;
    private readonly List<Piece> _pieces = new();
    private const int Torso = 0, LeftArm = 1, RightArm = 2, Legs = 3, HeadGroup = 4;

    public Body(Build build)
    {
        Build = build;
        var p = build.P;
        Vector3 hips = new(0, p.HipsHeight, 0), spine = hips + new Vector3(0, p.Spine, 0), chest = spine + new Vector3(0, p.Chest, 0);
        Vector3 neck = chest + new Vector3(0, p.Neck, 0), head = neck + new Vector3(0, p.HeadRise, 0);
        Set(HumanBone.Hips, hips); Set(HumanBone.Spine, spine); Set(HumanBone.Chest, chest); Set(HumanBone.Neck, neck); Set(HumanBone.Head, head);
        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            Vector3 shoulder = chest + new Vector3(side * p.ShoulderHalfWidth, p.ShoulderRise, 0);
            Set(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder);
            Set(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, shoulder - new Vector3(0, p.UpperArm, 0));
            Set(left ? HumanBone.LeftHand : HumanBone.RightHand, shoulder - new Vector3(0, p.UpperArm + p.LowerArm, 0));
            Vector3 hip = hips + new Vector3(side * p.HipHalfWidth, -p.HipDrop, 0);
            Set(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hip);
            Set(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, hip - new Vector3(0, p.UpperLeg, 0));
            Set(left ? HumanBone.LeftFoot : HumanBone.RightFoot, hip - new Vector3(0, p.UpperLeg + p.LowerLeg, 0));
        }

        float r = p.LimbRadius * build.Limbs, w = p.TorsoWidth * 0.5f, d = p.TorsoDepth * 0.5f;
        // The torso: hips, waist, ribcage and the round of the shoulders.
        _pieces.Add(Piece.Ball(HumanBone.Hips, Torso, hips + new Vector3(0, -p.HipDrop * 0.3f, -d * 0.05f), new(w * 0.78f * build.Hips, p.Spine * 0.95f, d * 0.95f)));
        // The waist, long and a little narrower than chest and hips, so the torso runs in one line (a belly only where the build has one).
        _pieces.Add(Piece.Ball(HumanBone.Spine, Torso, spine + new Vector3(0, p.Chest * 0.15f, d * 0.1f * (build.Belly - 1f)), new(w * 0.72f * MathF.Max(1f, build.Belly * 0.92f), p.Chest * 0.95f, d * 0.8f * build.Belly)));
        _pieces.Add(Piece.Ball(HumanBone.Chest, Torso, chest + new Vector3(0, p.ShoulderRise * 0.45f, 0), new(w * 0.78f * build.Shoulders, p.ShoulderRise * 0.75f, d)));
        float shoulderY = chest.Y + p.ShoulderRise - r * 0.2f;
        _pieces.Add(Piece.Limb(HumanBone.Chest, Torso, new(-(p.ShoulderHalfWidth - r * 1.1f), shoulderY, 0), new(p.ShoulderHalfWidth - r * 1.1f, shoulderY, 0), r * 1.2f * build.Shoulders, r * 1.2f * build.Shoulders));
        if (build.Bust > 0f)
        {
            for (int side = -1; side <= 1; side += 2)
                _pieces.Add(Piece.Ball(HumanBone.Chest, Torso, chest + new Vector3(side * w * 0.38f, p.ShoulderRise * 0.28f, d * 0.55f), new(w * 0.36f, p.ShoulderRise * 0.3f, d * 0.45f)));
        }
        _pieces.Add(Piece.Limb(HumanBone.Neck, Torso, chest + new Vector3(0, p.ShoulderRise * 0.8f, 0), head + new Vector3(0, build.Head * 0.15f, 0), r * 0.95f, r * 0.85f));
        // The head, a little large for the body, with a chin, cheeks and ears.
        Vector3 skull = HeadCentre;
        float hr = build.Head * 0.5f;
        _pieces.Add(Piece.Ball(HumanBone.Head, HeadGroup, skull, new(hr * 0.9f, hr, hr * 0.95f)));
        _pieces.Add(Piece.Ball(HumanBone.Head, HeadGroup, skull + new Vector3(0, -hr * 0.42f, hr * 0.22f), new(hr * 0.62f, hr * 0.5f, hr * 0.62f)));
        for (int side = -1; side <= 1; side += 2)
            _pieces.Add(Piece.Ball(HumanBone.Head, HeadGroup, skull + new Vector3(side * hr * 0.86f, -hr * 0.08f, -hr * 0.02f), new(hr * 0.14f, hr * 0.22f, hr * 0.16f)));
        _pieces.Add(Piece.Ball(HumanBone.Head, HeadGroup, skull + new Vector3(0, -hr * 0.12f, hr * 0.93f), new(hr * 0.12f, hr * 0.14f, hr * 0.12f)));

        for (int side = -1; side <= 1; side += 2)
        {
            bool left = side < 0;
            int arm = left ? LeftArm : RightArm;
            var (upperArm, lowerArm, hand) = left ? (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand) : (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
            var (upperLeg, lowerLeg, foot) = left ? (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot) : (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
            // The skin hangs a little clear of the body's sides, so arms and hands never fuse with it.
            Vector3 inward = new(side * r * 0.3f, 0, 0);
            _pieces.Add(Piece.Ball(upperArm, arm, At(upperArm) + new Vector3(0, -r * 0.3f, 0), new(r * 1.25f, r * 1.35f, r * 1.2f)));
            _pieces.Add(Piece.Limb(upperArm, arm, At(upperArm), At(lowerArm) + inward * 0.5f, r * 1.05f, r * 0.82f));
            _pieces.Add(Piece.Limb(lowerArm, arm, At(lowerArm) + inward * 0.5f, At(hand) + inward, r * 0.82f, r * 0.62f));
            // A mitten hand, flat towards the body, and its thumb forward.
            Vector3 palm = At(hand) + inward + new Vector3(0, -p.Hand * 0.5f, r * 0.1f);
            _pieces.Add(Piece.Ball(hand, arm, palm, new(r * 0.5f, p.Hand * 0.62f, r * 0.95f)));
            _pieces.Add(Piece.Limb(hand, arm, At(hand) + inward + new Vector3(-side * r * 0.1f, -p.Hand * 0.25f, r * 0.7f), palm + new Vector3(-side * r * 0.15f, -p.Hand * 0.15f, r * 1.1f), r * 0.28f, r * 0.24f));

            _pieces.Add(Piece.Limb(upperLeg, Legs, At(upperLeg) + new Vector3(0, p.HipDrop * 0.5f, 0), At(lowerLeg), r * 1.55f * build.Hips, r * 1.12f));
            _pieces.Add(Piece.Limb(lowerLeg, Legs, At(lowerLeg), At(foot), r * 1.1f, r * 0.82f));
            // The foot: a round from the heel to the toes along the ground.
            float sole = p.AnkleHeight;
            _pieces.Add(Piece.Limb(foot, Legs, At(foot) + new Vector3(0, -sole * 0.45f, -r * 0.5f), At(foot) + new Vector3(0, -sole * 0.55f, p.FootLength * 0.68f), r * 0.95f, r * 0.85f));
        }
        Skin = new Solid([.. _pieces], blend: p.LimbRadius * 0.9f, groupBlend: p.LimbRadius * 0.2f);
    }

    private void Set(HumanBone bone, Vector3 at) => Joint[(int)bone] = at;

    public Vector3 At(HumanBone bone) => Joint[(int)bone];

    public Vector3 HeadCentre => At(HumanBone.Head) + new Vector3(0, Build.Head * 0.47f, Build.Head * 0.03f);

    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>The skin's pieces on these bones, grown by <paramref name="by"/>, kept where <paramref name="cut"/> is positive.</summary>
    public Solid Cover(float by, Func<Piece, bool> covers, Func<Vector3, float>? cut = null, params Piece[] extra) =>
        new([.. _pieces.Where(covers).Select(piece => piece.Grown(by)), .. extra], Build.P.LimbRadius * 0.9f, Build.P.LimbRadius * 0.28f, cut);
}

/// <summary>The garments and hair of every style, as solids over a body.</summary>
static class Wardrobe
{
    public static IEnumerable<(string Name, Solid Solid)> All(Body b)
    {
        var p = b.Build.P;
        float r = p.LimbRadius * b.Build.Limbs, h = b.Build.Head;
        Vector3 skull = b.HeadCentre;
        float hr = h * 0.5f;
        bool IsArm(Piece x) => x.Bone is >= HumanBone.LeftUpperArm and <= HumanBone.RightHand;
        bool IsTorso(Piece x) => x.Bone is HumanBone.Hips or HumanBone.Spine or HumanBone.Chest;
        bool IsLeg(Piece x) => x.Bone is HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg;
        bool IsFoot(Piece x) => x.Bone is HumanBone.LeftFoot or HumanBone.RightFoot;
        float hipsY = b.At(HumanBone.Hips).Y, elbowY = b.At(HumanBone.LeftLowerArm).Y, wristY = b.At(HumanBone.LeftHand).Y;
        float kneeY = b.At(HumanBone.LeftLowerLeg).Y, ankleY = b.At(HumanBone.LeftFoot).Y, shoulderY = b.At(HumanBone.LeftUpperArm).Y;
        float neckCut = b.At(HumanBone.Neck).Y - p.Neck * 0.08f;
        float waist = hipsY - p.HipDrop * 0.2f;

        float Top(Vector3 q, float sleeveEnd, float bottom, bool arm = false)
        {
            // Below the neckline, which rises over the shoulders, and above the hem; sleeves end at
            // their own height, also on the inner side of an arm that hangs close to the body.
            float neck = neckCut + MathF.Max(0f, MathF.Abs(q.X) - r * 1.4f) * 3f - q.Y;
            float hem = q.Y - bottom;
            bool onArm = arm || (MathF.Abs(q.X) > p.ShoulderHalfWidth - r * 0.6f && q.Y < shoulderY - r);
            return MathF.Min(neck, onArm ? q.Y - sleeveEnd : hem);
        }
        Solid Shirt(float by, Func<Piece, bool> covers, float sleeveEnd, float bottom, params Piece[] extra) =>
            b.Cover(by, covers, q => Top(q, sleeveEnd, bottom), extra).WithArmCut(q => Top(q, sleeveEnd, bottom, arm: true));
        yield return ("Top.TShirt", Shirt(0.013f, x => IsTorso(x) || (IsArm(x) && x.Bone is HumanBone.LeftUpperArm or HumanBone.RightUpperArm) || x.Bone == HumanBone.Chest, shoulderY - p.UpperArm * 0.55f, waist - p.HipDrop * 0.6f));
        yield return ("Top.LongSleeves", Shirt(0.014f, x => IsTorso(x) || (IsArm(x) && x.Bone is not HumanBone.LeftHand and not HumanBone.RightHand), wristY + r * 0.3f, waist - p.HipDrop * 0.8f));
        yield return ("Top.Vest", b.Cover(0.012f, x => IsTorso(x), q => MathF.Min(neckCut - q.Y - r * 0.4f, MathF.Min(q.Y - (waist - p.HipDrop * 0.6f), p.ShoulderHalfWidth - r * 1.3f - MathF.Abs(q.X)))));
        var hood = Piece.Ball(HumanBone.Chest, 0, b.At(HumanBone.Neck) + new Vector3(0, -p.Neck * 0.25f, -p.TorsoDepth * 0.5f), new(p.TorsoWidth * 0.36f, p.Neck * 0.45f, p.TorsoDepth * 0.3f));
        var pocket = Piece.Ball(HumanBone.Spine, 0, b.At(HumanBone.Spine) + new Vector3(0, p.Chest * 0.1f, p.TorsoDepth * 0.42f), new(p.TorsoWidth * 0.28f, p.Chest * 0.3f, p.TorsoDepth * 0.12f));
        yield return ("Top.Hoodie", Shirt(0.02f, x => IsTorso(x) || (IsArm(x) && x.Bone is not HumanBone.LeftHand and not HumanBone.RightHand), wristY + r * 0.5f, waist - p.HipDrop * 1.2f, hood, pocket));

        float Bottom(Vector3 q, float legEnd) => MathF.Min(waist + p.Spine * 0.35f - q.Y, q.Y - legEnd);
        yield return ("Trousers.LongTrousers", b.Cover(0.013f, x => x.Bone is HumanBone.Hips || IsLeg(x), q => Bottom(q, ankleY + p.AnkleHeight * 0.2f)));
        yield return ("Trousers.Shorts", b.Cover(0.014f, x => x.Bone is HumanBone.Hips || x.Bone is HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg, q => Bottom(q, kneeY + p.UpperLeg * 0.35f)));
        // A skirt flares from the waist to above the knees, standing clear of the legs.
        float skirtTop = waist + p.Spine * 0.35f, skirtBottom = kneeY + p.UpperLeg * 0.25f;
        var flare = Piece.Limb(HumanBone.Hips, 0, new Vector3(0, skirtTop, 0), new Vector3(0, skirtBottom, 0), p.TorsoWidth * 0.5f, p.TorsoWidth * 0.5f + p.UpperLeg * 0.3f);
        yield return ("Trousers.Skirt", b.Cover(0.013f, x => x.Bone is HumanBone.Hips, q => MathF.Min(skirtTop - q.Y, q.Y - skirtBottom), flare with { RadiusA = p.TorsoWidth * 0.42f * b.Build.Hips }));

        float Shoe(Vector3 q, float top) => top - q.Y;
        yield return ("Shoes.Trainers", b.Cover(0.016f, x => IsFoot(x) || (IsLeg(x) && x.Bone is HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg), q => Shoe(q, ankleY + p.AnkleHeight * 0.1f)));
        yield return ("Shoes.Boots", b.Cover(0.018f, x => IsFoot(x) || (IsLeg(x) && x.Bone is HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg), q => Shoe(q, ankleY + p.LowerLeg * 0.45f)));
        yield return ("Shoes.Sandals", b.Cover(0.01f, x => IsFoot(x), q => Shoe(q, ankleY - p.AnkleHeight * 0.55f)));

        // Hair: a sculpted cap over the skull that leaves the face and ears free, and its styles.
        var cap = Piece.Ball(HumanBone.Head, 0, skull + new Vector3(0, hr * 0.1f, -hr * 0.04f), new(hr * 0.98f, hr * 1.0f, hr * 1.02f));
        float Hairline(Vector3 q, float nape)
        {
            Vector3 l = q - skull;
            // Over the forehead, down at the sides behind the cheeks, and to the nape at the back.
            float front = l.Y - hr * (0.42f - 0.25f * MathF.Abs(l.X) / hr) + MathF.Max(0f, -l.Z) * 2.5f;
            float back = -l.Z - hr * 0.1f;
            return MathF.Max(front, MathF.Min(back, l.Y + nape));
        }
        Solid Hair(float nape, params Piece[] extra) => new([cap, .. extra], hr * 0.25f, hr * 0.25f, q => extra.Length > 0 && extra.Any(e => e.Distance(q) < 0.002f) ? 1f : Hairline(q, nape));
        // A side parting: the hair rises on one side and a fringe sweeps across the forehead from it.
        // Both stay above the brows, so no lock of hair hides an eye.
        var parting = Piece.Ball(HumanBone.Head, 0, skull + new Vector3(hr * 0.3f, hr * 0.7f, hr * 0.5f), new(hr * 0.55f, hr * 0.28f, hr * 0.35f));
        var fringe = Piece.Limb(HumanBone.Head, 0, skull + new Vector3(hr * 0.45f, hr * 0.8f, hr * 0.55f), skull + new Vector3(-hr * 0.5f, hr * 0.58f, hr * 0.74f), hr * 0.18f, hr * 0.1f);
        yield return ("Hair.ShortHair", Hair(hr * 0.45f, parting, fringe));
        var curtain = Piece.Limb(HumanBone.Head, 0, skull + new Vector3(0, 0, -hr * 0.35f), skull + new Vector3(0, -hr * 1.6f, -hr * 0.55f), hr * 0.85f, hr * 0.7f);
        yield return ("Hair.LongHair", Hair(hr * 1.5f, parting, fringe, curtain));
        var knot = Piece.Ball(HumanBone.Head, 0, skull + new Vector3(0, hr * 0.35f, -hr * 1.05f), new(hr * 0.28f));
        var tail = Piece.Limb(HumanBone.Head, 0, skull + new Vector3(0, hr * 0.25f, -hr * 1.15f), skull + new Vector3(0, -hr * 1.1f, -hr * 1.3f), hr * 0.26f, hr * 0.1f);
        yield return ("Hair.Ponytail", Hair(hr * 0.5f, parting, knot, tail));
        var bun = Piece.Ball(HumanBone.Head, 0, skull + new Vector3(0, hr * 0.95f, -hr * 0.45f), new(hr * 0.42f));
        yield return ("Hair.Bun", Hair(hr * 0.4f, bun));
        var curls = new List<Piece>();
        for (int i = 0; i < 14; i++)
        {
            float a = MathF.Tau * i / 14f, lift = (i % 2) * 0.25f;
            var at = skull + new Vector3(MathF.Sin(a) * hr * 0.92f, hr * (0.35f + lift), MathF.Cos(a) * hr * 0.9f - hr * 0.05f);
            curls.Add(Piece.Ball(HumanBone.Head, 0, at, new(hr * 0.3f)));
        }
        yield return ("Hair.CurlyHair", Hair(hr * 0.55f, [.. curls]));
    }
}

/// <summary>Bone weights by distance to each bone's segment, smoothed over neighbouring vertices.</summary>
static class Weights
{
    public static void Assign(Surface s, Body body, int side)
    {
        int n = s.Positions.Count;
        var dense = new float[n * HumanBones.Count];
        var group = new int[n];
        for (int v = 0; v < n; v++)
        {
            Vector3 p = s.Positions[v];
            // The body piece the vertex lies on decides the bones it may follow: its own and the two next to it.
            var nearest = body.Pieces.Where(x => Side(x.Bone) == side).MinBy(x => x.Distance(p));
            var own = nearest.Bone;
            group[v] = Side(own);
            float total = 0f;
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var bone = (HumanBone)b;
                if (bone != own && Parent(bone) != own && Parent(own) != bone) continue;
                float d = Distance(p, body, bone);
                float w = 1f / MathF.Pow(d + 0.01f, 4f) * (bone == own ? 1.5f : 1f);
                dense[v * HumanBones.Count + b] = w;
                total += w;
            }
            for (int b = 0; b < HumanBones.Count; b++) dense[v * HumanBones.Count + b] /= total;
        }
        // Smoothing: each vertex takes the mean of itself and its neighbours, twice.
        var neighbours = new List<int>[n];
        for (int i = 0; i < n; i++) neighbours[i] = new List<int>(8);
        for (int i = 0; i < s.Indices.Count; i += 3)
        {
            int a = s.Indices[i], b = s.Indices[i + 1], c = s.Indices[i + 2];
            // Weights spread only within an arm or within the rest, never across where an arm touches the body.
            void Link(int x, int y) { if (group[x] == group[y]) neighbours[x].Add(y); }
            Link(a, b); Link(a, c); Link(b, a); Link(b, c); Link(c, a); Link(c, b);
        }
        for (int pass = 0; pass < 2; pass++)
        {
            var next = new float[dense.Length];
            for (int v = 0; v < n; v++)
            {
                int count = 1;
                for (int b = 0; b < HumanBones.Count; b++) next[v * HumanBones.Count + b] = dense[v * HumanBones.Count + b];
                foreach (int o in neighbours[v])
                {
                    count++;
                    for (int b = 0; b < HumanBones.Count; b++) next[v * HumanBones.Count + b] += dense[o * HumanBones.Count + b];
                }
                for (int b = 0; b < HumanBones.Count; b++) next[v * HumanBones.Count + b] /= count;
            }
            dense = next;
        }
        s.Joints = new int[n * 4];
        s.Weights = new Vector4[n];
        for (int v = 0; v < n; v++)
        {
            var best = Enumerable.Range(0, HumanBones.Count).OrderByDescending(b => dense[v * HumanBones.Count + b]).Take(4).ToArray();
            var w = new Vector4(dense[v * HumanBones.Count + best[0]], dense[v * HumanBones.Count + best[1]], dense[v * HumanBones.Count + best[2]], dense[v * HumanBones.Count + best[3]]);
            // Weights too small to see are dropped: each one left costs the window a matrix a vertex.
            w /= w.X + w.Y + w.Z + w.W;
            w = new Vector4(w.X, w.Y >= 0.04f ? w.Y : 0f, w.Z >= 0.04f ? w.Z : 0f, w.W >= 0.04f ? w.W : 0f);
            w /= w.X + w.Y + w.Z + w.W;
            for (int k = 0; k < 4; k++) s.Joints[v * 4 + k] = best[k];
            s.Weights[v] = w;
        }
    }

    public static int Side(HumanBone bone) => bone switch
    {
        >= HumanBone.LeftUpperArm and <= HumanBone.LeftHand => 1,
        >= HumanBone.RightUpperArm and <= HumanBone.RightHand => 2,
        _ => 0,
    };

    public static HumanBone? Parent(HumanBone bone) => bone switch
    {
        HumanBone.Hips => null,
        HumanBone.Spine => HumanBone.Hips,
        HumanBone.Chest => HumanBone.Spine,
        HumanBone.Neck => HumanBone.Chest,
        HumanBone.Head => HumanBone.Neck,
        HumanBone.LeftUpperArm or HumanBone.RightUpperArm => HumanBone.Chest,
        HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg => HumanBone.Hips,
        _ => bone - 1,
    };

    // Each bone's segment runs from its joint to its child's (the hand, the foot and the head to their ends).
    private static float Distance(Vector3 p, Body body, HumanBone bone)
    {
        var pr = body.Build.P;
        Vector3 a = body.At(bone);
        Vector3 b = bone switch
        {
            HumanBone.Hips => body.At(HumanBone.Spine),
            HumanBone.Spine => body.At(HumanBone.Chest),
            HumanBone.Chest => body.At(HumanBone.Neck) - new Vector3(0, pr.Neck * 0.3f, 0),
            HumanBone.Neck => body.At(HumanBone.Head),
            HumanBone.Head => body.HeadCentre,
            HumanBone.LeftHand or HumanBone.RightHand => a - new Vector3(0, pr.Hand, 0),
            HumanBone.LeftFoot or HumanBone.RightFoot => a + new Vector3(0, -pr.AnkleHeight, pr.FootLength * 0.7f),
            HumanBone.LeftUpperArm => body.At(HumanBone.LeftLowerArm),
            HumanBone.RightUpperArm => body.At(HumanBone.RightLowerArm),
            HumanBone.LeftLowerArm => body.At(HumanBone.LeftHand),
            HumanBone.RightLowerArm => body.At(HumanBone.RightHand),
            HumanBone.LeftUpperLeg => body.At(HumanBone.LeftLowerLeg),
            HumanBone.RightUpperLeg => body.At(HumanBone.RightLowerLeg),
            HumanBone.LeftLowerLeg => body.At(HumanBone.LeftFoot),
            _ => body.At(HumanBone.RightFoot),
        };
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}

/// <summary>
/// The face's picture atlas: a row of eye cells (both eyes and brows: neutral, happy, surprised,
/// sad, sleepy, closed) above a row of mouth cells (neutral, happy, surprised, sad, sleepy, and
/// two open shapes for talking), each cell 128 by 64 pixels, on a transparent ground.
/// </summary>
static class FaceAtlas
{
    public const int Columns = 8, CellWidth = 128, CellHeight = 64;

    public static byte[] Png()
    {
        int width = Columns * CellWidth, height = 2 * CellHeight;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int cell = x / CellWidth;
                // Cell coordinates: u across -1..1, v down -0.5..0.5 (so shapes keep their aspect).
                float u = ((x % CellWidth) + 0.5f) / CellWidth * 2f - 1f, v = ((y % CellHeight) + 0.5f) / CellHeight - 0.5f;
                Vector4 c = y < CellHeight ? Eyes(cell, u, v) : Mouth(cell, u, v);
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(c.X * 255f); rgba[i + 1] = (byte)(c.Y * 255f); rgba[i + 2] = (byte)(c.Z * 255f); rgba[i + 3] = (byte)(c.W * 255f);
            }
        var temp = Path.Combine(Path.GetTempPath(), $"face-atlas-{Environment.ProcessId}.png");
        unsafe
        {
            fixed (byte* pixels = rgba)
            {
                var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, temp)) throw new IOException("could not write the face atlas");
            }
        }
        var bytes = File.ReadAllBytes(temp);
        File.Delete(temp);
        return bytes;
    }

    private static readonly Vector4 Clear = Vector4.Zero, Ink = new(0.16f, 0.1f, 0.08f, 1f), White = new(0.98f, 0.98f, 0.97f, 1f);
    private static readonly Vector4 Iris = new(0.22f, 0.13f, 0.07f, 1f), Lip = new(0.6f, 0.22f, 0.22f, 1f), Inside = new(0.35f, 0.1f, 0.12f, 1f), Tongue = new(0.9f, 0.45f, 0.45f, 1f);

    // Layers over a transparent ground, each with a one-pixel soft edge (d is a signed distance in cell units).
    private static Vector4 Over(Vector4 under, Vector4 colour, float d)
    {
        float a = Math.Clamp(0.5f - d * CellHeight, 0f, 1f) * colour.W;
        var rgb = new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a);
        float alpha = a + under.W * (1f - a);
        return alpha > 0f ? new Vector4(rgb / alpha, alpha) : Clear;
    }

    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry) => (new Vector2((x - cx) / rx, (y - cy) / ry).Length() - 1f) * MathF.Min(rx, ry);

    // A thick arc: the band around a circle of radius rr through (cx, cy), from angle a0 to a1.
    private static float Arc(float x, float y, float cx, float cy, float rr, float thickness, float a0, float a1)
    {
        float angle = MathF.Atan2(y - cy, x - cx);
        if (angle < a0 || angle > a1)
        {
            var e0 = new Vector2(cx + MathF.Cos(a0) * rr, cy + MathF.Sin(a0) * rr);
            var e1 = new Vector2(cx + MathF.Cos(a1) * rr, cy + MathF.Sin(a1) * rr);
            return MathF.Min(Vector2.Distance(new(x, y), e0), Vector2.Distance(new(x, y), e1)) - thickness;
        }
        return MathF.Abs(new Vector2(x - cx, y - cy).Length() - rr) - thickness;
    }

    private static float Segment(float x, float y, Vector2 a, Vector2 b, float thickness)
    {
        Vector2 p = new(x, y), ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness;
    }

    private static Vector4 Eyes(int cell, float u, float v)
    {
        // Each eye in its half of the cell, mirrored, so both share one drawing.
        float x = (MathF.Abs(u) - 0.47f) * 0.6f, y = (v * 2f - 0.12f) * 0.6f;
        // Brows: (height, inner tilt) per expression.
        var (browY, tilt) = cell switch
        {
            1 => (-0.5f, 0.0f),
            2 => (-0.58f, 0.0f),
            3 => (-0.46f, 0.16f),
            4 => (-0.4f, 0.04f),
            _ => (-0.5f, -0.03f),          // level and calm: an inner end raised reads as worry
        };
        var c = Clear;
        c = Over(c, Ink, Segment(x, y, new(-0.2f, browY - tilt), new(0.18f, browY + 0.04f), 0.045f));
        switch (cell)
        {
            case 1: // happy: closed, smiling arcs
                return Over(c, Ink, Arc(x, y, 0f, 0.12f, 0.17f, 0.045f, -MathF.PI * 0.95f, -MathF.PI * 0.05f));
            case 5: // closed for a blink
                return Over(c, Ink, Arc(x, y, 0f, -0.2f, 0.2f, 0.04f, MathF.PI * 0.1f, MathF.PI * 0.9f));
        }
        float ry = cell switch { 2 => 0.36f, 4 => 0.3f, _ => 0.32f }, rx = cell == 2 ? 0.2f : 0.18f;
        float white = Ellipse(x, y, 0f, 0f, rx, ry);
        // A heavy upper lid line and a fine lower one: a thick line under the eye reads as tiredness.
        c = Over(c, Ink, white - (y < 0f ? 0.05f : 0.022f));
        c = Over(c, White, white);
        // Big dark pupils: a face must read from across the room.
        float pupilY = cell == 3 ? 0.08f : 0.04f, pr = cell == 2 ? 0.11f : 0.155f;
        c = Over(c, Iris, MathF.Max(Ellipse(x, y, 0.02f, pupilY, pr, pr * 1.25f), white));
        c = Over(c, Ink, MathF.Max(Ellipse(x, y, 0.02f, pupilY, pr * 0.55f, pr * 0.7f), white));
        c = Over(c, White, Ellipse(x, y, 0.07f, pupilY - 0.1f, 0.04f, 0.045f));
        if (cell is 3 or 4)
        {
            // A lid down over the top of the eye, sleepy half-way, sad a little and slanted: above
            // it the patch is clear, so the skin shows whatever its colour.
            float lid = cell == 4 ? 0.02f : -0.14f + x * 0.25f;
            if (y < lid - 0.02f) c = Over(Clear, Ink, Segment(x, y, new(-0.2f, browY - tilt), new(0.18f, browY + 0.04f), 0.045f));
            c = Over(c, Ink, MathF.Max(MathF.Abs(y - lid) - 0.035f, white - 0.03f));
        }
        return c;
    }

    private static Vector4 Mouth(int cell, float u, float v)
    {
        float x = u, y = v * 2f;
        var c = Clear;
        switch (cell)
        {
            case 1: // happy: an open smile with a tongue
            {
                float open = MathF.Max(Ellipse(x, y, 0f, 0f, 0.42f, 0.5f), -y);
                c = Over(c, Lip, open - 0.04f);
                c = Over(c, Inside, open);
                return Over(c, Tongue, MathF.Max(Ellipse(x, y, 0f, 0.42f, 0.24f, 0.2f), open));
            }
            case 2: // surprised: a round O
            {
                float o = Ellipse(x, y, 0f, 0f, 0.15f, 0.36f);
                c = Over(c, Lip, o - 0.04f);
                return Over(c, Inside, o);
            }
            case 3: // sad: a frown
                return Over(c, Lip, Arc(x, y, 0f, 0.55f, 0.45f, 0.075f, -MathF.PI * 0.78f, -MathF.PI * 0.22f));
            case 4: // sleepy: a small flat mouth
                return Over(c, Lip, Segment(x, y, new(-0.14f, 0.05f), new(0.14f, 0.05f), 0.07f));
            case 5: // talking, half open
            case 6: // talking, wide open
            {
                float open = Ellipse(x, y, 0f, 0.02f, cell == 5 ? 0.22f : 0.28f, cell == 5 ? 0.2f : 0.42f);
                c = Over(c, Lip, open - 0.04f);
                c = Over(c, Inside, open);
                return Over(c, Tongue, MathF.Max(Ellipse(x, y, 0f, cell == 5 ? 0.2f : 0.34f, 0.16f, 0.12f), open));
            }
            default: // neutral: a gentle smile
                return Over(c, Lip, Arc(x, y, 0f, -0.45f, 0.5f, 0.075f, MathF.PI * 0.27f, MathF.PI * 0.73f));
        }
    }
}

/// <summary>Writes a body, its face and its wardrobe as one glTF binary file, skinned to the rig's bones.</summary>
static class CastWriter
{
    public static void Write(string path, Body body, byte[] atlas)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Cast");
        var root = scene.CreateNode("Figure");
        var nodes = new Node[HumanBones.Count];
        for (int b = 0; b < HumanBones.Count; b++)
        {
            var bone = (HumanBone)b;
            var parent = Weights.Parent(bone) is { } up ? nodes[(int)up] : root;
            var node = parent.CreateNode(HumanBones.NameOf(bone));
            Vector3 local = body.At(bone) - (Weights.Parent(bone) is { } q ? body.At(q) : Vector3.Zero);
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, Mirror(local));
            nodes[b] = node;
        }
        var skin = model.CreateSkin("Rig");
        // Each joint's inverse bind matrix from the model's origin, where the figure stands.
        skin.BindJoints([.. nodes.Select((node, b) => (node, Matrix4x4.CreateTranslation(-Mirror(body.At((HumanBone)b)))))]);

        var skinMaterial = Material(model, "Skin", new Vector4(1f, 1f, 1f, 1f), 0.7f);
        var clothMaterial = Material(model, "Cloth", new Vector4(1f, 1f, 1f, 1f), 0.9f);
        var cell = body.Build.Cell;
        var p = body.Build.P;
        Vector3 min = new(-p.ShoulderHalfWidth - p.LimbRadius * 4f, 0f, -p.TorsoDepth - body.Build.Head), max = new(p.ShoulderHalfWidth + p.LimbRadius * 4f, p.Height + body.Build.Head, p.TorsoDepth + p.FootLength);
        float uvScale = p.Height * 0.35f;

        Skinned(model, root, skin, "Body", body, Surfaces(body.Skin, body, min, max, cell, uvScale), skinMaterial);
        foreach (var (name, solid) in Wardrobe.All(body))
            Skinned(model, root, skin, name, body, Surfaces(solid, body, min, max, cell, uvScale, BodyParts), clothMaterial);

        var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(atlas));
        var face = model.CreateMaterial("Face");
        face.InitializePBRMetallicRoughness();
        face.Alpha = AlphaMode.BLEND;
        var channel = face.FindChannel("BaseColor")!.Value;
        channel.SetTexture(0, image, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE);
        channel.Color = Vector4.One;
        FacePatch(model, nodes[(int)HumanBone.Head], "Face.Eyes", body, face, row: 0, centreY: 0.02f, halfWidth: 0.54f, halfHeight: 0.28f);
        FacePatch(model, nodes[(int)HumanBone.Head], "Face.Mouth", body, face, row: 1, centreY: -0.5f, halfWidth: 0.36f, halfHeight: 0.18f);

        foreach (var accessor in model.LogicalAccessors) accessor.UpdateBounds();
        model.SaveGLB(path);
    }

    // glTF is right-handed: the engine's X (the figure's right) is glTF's -X.
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static SharpGLTF.Schema2.Material Material(ModelRoot model, string name, Vector4 colour, float roughness)
    {
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = colour;
        var mr = material.FindChannel("MetallicRoughness")!.Value;
        mr.SetFactor("MetallicFactor", 0f);
        mr.SetFactor("RoughnessFactor", roughness);
        return material;
    }

    /// <summary>
    /// The solid's surface in three closed parts, the body and each arm, weighted apart: an arm
    /// hanging against the body's side is never stitched to it, so it swings free.
    /// </summary>
    private static Surface Surfaces(Solid solid, Body body, Vector3 min, Vector3 max, float cell, float uvScale, Surface[]? skin = null)
    {
        var all = new Surface();
        var joints = new List<int>();
        var weights = new List<Vector4>();
        for (int side = 0; side < 3; side++)
        {
            if (solid.Side(side) is not { } part) continue;
            var s = Decimator.Reduce(SurfaceNets.Polygonise(part, min, max, cell), part, keep: 0.45f, longest: cell * 2.2f);
            SurfaceNets.MapUvs(s, uvScale);
            if (skin is null) Weights.Assign(s, body, side);
            else Follow(s, skin[side]);
            if (skin is null) BodyParts[side] = s;
            int start = all.Positions.Count;
            all.Positions.AddRange(s.Positions);
            all.Normals.AddRange(s.Normals);
            all.Uvs.AddRange(s.Uvs);
            all.Indices.AddRange(s.Indices.Select(i => i + start));
            joints.AddRange(s.Joints);
            weights.AddRange(s.Weights);
        }
        all.Joints = [.. joints];
        all.Weights = [.. weights];
        return all;
    }

    // The body's three parts as last made, whose weights the clothes over them copy.
    private static readonly Surface[] BodyParts = new Surface[3];

    /// <summary>
    /// Clothes bend exactly as the skin under them: each vertex takes the weights of the nearest
    /// skin vertex, so no pose pushes the skin out through the cloth.
    /// </summary>
    private static void Follow(Surface cloth, Surface skin)
    {
        int n = cloth.Positions.Count;
        cloth.Joints = new int[n * 4];
        cloth.Weights = new Vector4[n];
        for (int v = 0; v < n; v++)
        {
            Vector3 p = cloth.Positions[v];
            int nearest = 0;
            float best = float.MaxValue;
            for (int i = 0; i < skin.Positions.Count; i++)
            {
                float d = Vector3.DistanceSquared(p, skin.Positions[i]);
                if (d < best) (best, nearest) = (d, i);
            }
            Array.Copy(skin.Joints, nearest * 4, cloth.Joints, v * 4, 4);
            cloth.Weights[v] = skin.Weights[nearest];
        }
    }

    private static void Skinned(ModelRoot model, Node root, Skin skin, string name, Body body, Surface s, SharpGLTF.Schema2.Material material)
    {
        int n = s.Positions.Count;
        var colors = new Vector4[n];
        Array.Fill(colors, Vector4.One);
        var joints = new Vector4[n];
        for (int i = 0; i < n; i++) joints[i] = new Vector4(s.Joints[i * 4], s.Joints[i * 4 + 1], s.Joints[i * 4 + 2], s.Joints[i * 4 + 3]);
        var prim = Primitive(model, name, material, s.Positions, s.Normals, s.Uvs, s.Indices, colors);
        prim.SetVertexAccessor("JOINTS_0", Accessor(model, joints, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, BufferMode.ARRAY_BUFFER));
        prim.SetVertexAccessor("WEIGHTS_0", Accessor(model, s.Weights, DimensionType.VEC4, EncodingType.FLOAT, BufferMode.ARRAY_BUFFER));
        var node = root.CreateNode(name);
        node.Mesh = prim.LogicalParent;
        node.Skin = skin;
    }

    /// <summary>A patch bent round the front of the head, in the head bone's space, showing one atlas cell.</summary>
    private static void FacePatch(ModelRoot model, Node head, string name, Body body, SharpGLTF.Schema2.Material material, int row, float centreY, float halfWidth, float halfHeight)
    {
        const int Across = 9, Down = 5;
        float hr = body.Build.Head * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int j = 0; j < Down; j++)
            for (int i = 0; i < Across; i++)
            {
                float u = i / (Across - 1f), v = j / (Down - 1f);
                // Angles across and down the face; each point put on the skin's surface, a little out.
                // The picture's left is the figure's right (+X), as someone facing it sees it.
                float yaw = (1f - 2f * u) * halfWidth, rise = centreY + (1f - 2f * v) * halfHeight;
                Vector3 dir = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * MathF.Cos(rise), MathF.Sin(rise), MathF.Cos(yaw) * MathF.Cos(rise)));
                Vector3 world = body.HeadCentre + dir * hr;
                for (int k = 0; k < 3; k++) world -= body.Skin.Gradient(world) * body.Skin.Distance(world);
                Vector3 normal = body.Skin.Gradient(world);
                world += normal * 0.003f;
                positions.Add(Mirror(world - body.At(HumanBone.Head)));
                normals.Add(Mirror(normal));
                uvs.Add(new Vector2(u / FaceAtlas.Columns, (row + v) / 2f));
            }
        for (int j = 0; j < Down - 1; j++)
            for (int i = 0; i < Across - 1; i++)
            {
                int a = j * Across + i, b = a + 1, c = a + Across, d = c + 1;
                // Counter-clockwise seen from the front, as glTF wants (the patch is already mirrored).
                indices.AddRange([a, c, b, b, c, d]);
            }
        var colors = new Vector4[positions.Count];
        Array.Fill(colors, Vector4.One);
        var prim = Primitive(model, name, material, positions, normals, uvs, indices, colors, mirrored: true);
        var node = head.CreateNode(name);
        node.Mesh = prim.LogicalParent;
    }

    private static MeshPrimitive Primitive(ModelRoot model, string name, SharpGLTF.Schema2.Material material, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<int> indices, Vector4[] colors, bool mirrored = false)
    {
        var mesh = model.CreateMesh(name);
        var prim = mesh.CreatePrimitive();
        prim.Material = material;
        var pos = mirrored ? positions.ToArray() : positions.Select(Mirror).ToArray();
        var nor = mirrored ? normals.ToArray() : normals.Select(Mirror).ToArray();
        prim.SetVertexAccessor("POSITION", Accessor(model, pos, DimensionType.VEC3, EncodingType.FLOAT, BufferMode.ARRAY_BUFFER));
        prim.SetVertexAccessor("NORMAL", Accessor(model, nor, DimensionType.VEC3, EncodingType.FLOAT, BufferMode.ARRAY_BUFFER));
        prim.SetVertexAccessor("TEXCOORD_0", Accessor(model, uvs.ToArray(), DimensionType.VEC2, EncodingType.FLOAT, BufferMode.ARRAY_BUFFER));
        prim.SetVertexAccessor("COLOR_0", Accessor(model, colors, DimensionType.VEC4, EncodingType.FLOAT, BufferMode.ARRAY_BUFFER));
        // The engine's fronts run the other way round once mirrored into glTF's right-handed space.
        var tris = indices.ToArray();
        if (!mirrored)
            for (int i = 0; i < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        var bytes = new byte[tris.Length * 4];
        System.Buffer.BlockCopy(tris, 0, bytes, 0, bytes.Length);
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var index = model.CreateAccessor();
        index.SetIndexData(view, 0, tris.Length, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(index);
        return prim;
    }

    private static Accessor Accessor<T>(ModelRoot model, T[] values, DimensionType dimensions, EncodingType encoding, BufferMode mode) where T : unmanaged
    {
        byte[] bytes;
        if (encoding == EncodingType.UNSIGNED_SHORT && values is Vector4[] v4)
        {
            bytes = new byte[v4.Length * 8];
            for (int i = 0; i < v4.Length; i++)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 8), (ushort)v4[i].X);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 8 + 2), (ushort)v4[i].Y);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 8 + 4), (ushort)v4[i].Z);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 8 + 6), (ushort)v4[i].W);
            }
        }
        else bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, mode);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding, false));
        return accessor;
    }
}
