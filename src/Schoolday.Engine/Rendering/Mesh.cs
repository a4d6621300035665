using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals and texture coordinates, in the object's local
/// space. A triangle's front is the side its numeric cross product (b - a) × (c - a) points to:
/// seen from the front, the corners run clockwise in this left-handed world. Physics builds mesh
/// colliders from the same vertices and indices.
/// </summary>
public sealed class Mesh : Asset
{
    private readonly List<BlendShape> _blendShapes = new();

    /// <summary>Most vertices one mesh may have.</summary>
    public const int MaxVertices = 1_000_000;

    /// <summary>Builds a mesh from arrays it takes over (normals and uvs: one per vertex).</summary>
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"A mesh needs one normal and one uv per vertex ({vertices.Length} vertices, {normals.Length} normals, {uvs.Length} uvs)");
        if (vertices.Length > MaxVertices) throw new ArgumentException($"A mesh has at most {MaxVertices:N0} vertices ({vertices.Length:N0} given)", nameof(vertices));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes ({indices.Length} given)", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices", nameof(indices));
        }
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        RecalculateBounds();
    }

    /// <summary>Vertex positions; after changing them in place call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    /// <summary>
    /// Per-vertex tints the window multiplies into the light (baked ambient occlusion darkens
    /// corners and contacts with them); null draws every vertex untinted.
    /// </summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            if (value is not null && value.Length != Vertices.Length)
                throw new ArgumentException($"A mesh needs one colour per vertex ({Vertices.Length} vertices, {value.Length} colours)", nameof(value));
            _colors = value;
        }
    }

    private Color[]? _colors;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Smallest and largest local corner of the vertices.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Grows on every change of the vertex data; the window re-uploads a mesh when it moved on.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A coarser stand-in the window draws when this mesh covers only a few pixels, and in the
    /// sun's shadow map, whose texels are too coarse to show the difference; it may have a coarser
    /// stand-in of its own, for still fewer pixels. Null: this mesh is drawn everywhere.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>Sets <see cref="LowDetail"/> and returns this mesh, so both are made in one expression.</summary>
    public Mesh WithLowDetail(Mesh lowDetail)
    {
        LowDetail = lowDetail;
        return this;
    }

    /// <summary>Named vertex offsets that a body mesh renderer blends in by weight.</summary>
    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    /// <summary>Adds a blend shape whose offsets move each vertex (and optionally its normal) at full weight.</summary>
    public void AddBlendShape(string name, Vector3[] vertexOffsets, Vector3[]? normalOffsets = null)
    {
        if (vertexOffsets.Length != Vertices.Length || (normalOffsets is not null && normalOffsets.Length != Vertices.Length))
            throw new ArgumentException($"Blend shape '{name}' needs one offset per vertex ({Vertices.Length})");
        _blendShapes.Add(new BlendShape(name, vertexOffsets, normalOffsets));
    }

    /// <summary>Tells the window the vertex data changed.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>A copy with its own vertex and normal arrays (shared uvs, indices and blend shapes).</summary>
    public Mesh CopyForDeforming()
    {
        var copy = new Mesh((Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), Uvs, Indices) { ContentPath = ContentPath, Colors = Colors };
        copy._blendShapes.AddRange(_blendShapes);
        return copy;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    // --- Primitives (unit sized like the level designers expect: 1 m box, 10 m plane) ---

    /// <summary>A box centred on the origin, one quad of four vertices per face.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder(24, 36);
        Vector3 h = size * 0.5f;
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Vector3.UnitZ);
        b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitZ);
        b.Quad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), Vector3.UnitX);
        b.Quad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitX);
        b.Quad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitY);
        b.Quad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), -Vector3.UnitY);
        return b.Build();
    }

    public static Mesh Box() => Box(Vector3.One);

    /// <summary>A flat square in the XZ plane facing +Y, with its texture repeated <paramref name="uvRepeat"/> times.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, float uvRepeat = 1f)
    {
        var b = new MeshBuilder(4, 6);
        float x = width * 0.5f, z = depth * 0.5f;
        b.Quad(new(-x, 0f, -z), new(-x, 0f, z), new(x, 0f, z), new(x, 0f, -z), Vector3.UnitY, uvRepeat);
        return b.Build();
    }

    /// <summary>A UV sphere around the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int slices = 18)
    {
        var b = new MeshBuilder((rings + 1) * (slices + 1), rings * slices * 6);
        b.Lathe(rings, slices, t =>
        {
            float angle = MathF.PI * (t - 0.5f);
            return (MathF.Sin(angle) * radius, MathF.Cos(angle) * radius, MathF.Sin(angle), MathF.Cos(angle));
        });
        return b.Build();
    }

    /// <summary>A capsule along Y: total height includes both half-sphere caps, each of <paramref name="capRings"/> rings.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int slices = 18, int capRings = 6)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        float half = MathF.Max(0f, height * 0.5f - radius);
        // Rings: a bottom cap, one ring pair for the straight part, a top cap.
        int rings = capRings * 2 + 1;
        var b = new MeshBuilder((rings + 1) * (slices + 1), rings * slices * 6);
        b.Lathe(rings, slices, t =>
        {
            float ring = t * rings;
            float offset;
            float angle;
            if (ring <= capRings) { angle = MathF.PI * 0.5f * (ring / capRings - 1f); offset = -half; }
            else if (ring >= capRings + 1) { angle = MathF.PI * 0.5f * ((ring - capRings - 1) / capRings); offset = half; }
            else { angle = 0f; offset = -half + 2f * half * (ring - capRings); }
            return (MathF.Sin(angle) * radius + offset, MathF.Cos(angle) * radius, MathF.Sin(angle), MathF.Cos(angle));
        });
        return b.Build();
    }

    /// <summary>A closed cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int slices = 18)
    {
        var b = new MeshBuilder((slices + 1) * 4 + 2 * (slices + 2), slices * 12);
        float h = height * 0.5f;
        b.Lathe(1, slices, t => (t < 0.5f ? -h : h, radius, 0f, 1f));
        b.Disc(h, radius, slices, up: true);
        b.Disc(-h, radius, slices, up: false);
        return b.Build();
    }
}

/// <summary>Per-vertex offsets that a body mesh blends in by a weight of 0 to 100.</summary>
public sealed record BlendShape(string Name, Vector3[] VertexOffsets, Vector3[]? NormalOffsets);
