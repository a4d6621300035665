using System.Numerics;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Boxes with softly rounded edges and corners, and boxes and planes cut into small cells (so
/// per-vertex shading such as baked occlusion has vertices to vary over). Each face is a grid
/// whose outer rows bend round the edge; every grid point is pushed out from the inner box by
/// the radius, so the faces meet in one smooth surface.
/// </summary>
public static class RoundedBox
{
    private static readonly Dictionary<(Vector3 Size, float Radius), Mesh> Shared = new();
    private static readonly Lock SharedLock = new();

    /// <summary>One shared mesh per size and radius, so equal pieces batch and none is built twice.</summary>
    public static Mesh Get(Vector3 size, float radius)
    {
        lock (SharedLock)
        {
            if (!Shared.TryGetValue((size, radius), out var mesh))
            {
                mesh = Build(size, radius, new Vector3(1f), uvPerFace: false).WithLowDetail(Build(size, 0f, size, uvPerFace: false));
                Shared.Add((size, radius), mesh);
            }
            return mesh;
        }
    }

    /// <summary>
    /// A box of <paramref name="size"/> centred on the origin, its edges rounded by
    /// <paramref name="radius"/>, flat parts cut into cells at most <paramref name="cell"/> long on
    /// each axis. Texture coordinates run 0..1 over each face, or in metres along it.
    /// </summary>
    public static Mesh Build(Vector3 size, float radius, Vector3 cell, bool uvPerFace, bool topOnly = false)
    {
        Vector3 half = size * 0.5f;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z))));
        if (topOnly) radius = 0f;
        float[] xs = Axis(half.X, radius, cell.X), ys = Axis(half.Y, radius, cell.Y), zs = Axis(half.Z, radius, cell.Z);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        Vector3 inner = half - new Vector3(radius);
        // Each face: its outward axis, and the two axes its grid runs along.
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, xs, zs);
        if (!topOnly)
        {
            Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, xs, Reversed(zs));
            Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, Reversed(zs), ys);
            Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, zs, ys);
            Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, xs, ys);
            Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, Reversed(xs), ys);
        }
        return new Mesh(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());

        void Face(Vector3 outward, Vector3 across, Vector3 up, float[] us, float[] vs)
        {
            int start = vertices.Count;
            float extentU = MathF.Abs(Vector3.Dot(half, across)), extentV = MathF.Abs(Vector3.Dot(half, up));
            for (int j = 0; j < vs.Length; j++)
            {
                for (int i = 0; i < us.Length; i++)
                {
                    Vector3 p = outward * MathF.Abs(Vector3.Dot(half, outward)) + across * us[i] + up * vs[j];
                    Vector3 core = Vector3.Clamp(p, -inner, inner);
                    Vector3 offset = p - core;
                    Vector3 normal = offset.LengthSquared() > 1e-12f && radius > 0f ? Vector3.Normalize(offset) : outward;
                    vertices.Add(radius > 0f ? core + normal * radius : p);
                    normals.Add(normal);
                    uvs.Add(uvPerFace
                        ? new Vector2(extentU > 0f ? (us[i] / extentU + 1f) * 0.5f : 0.5f, extentV > 0f ? 1f - (vs[j] / extentV + 1f) * 0.5f : 0.5f)
                        : new Vector2(us[i] + extentU, extentV - vs[j]));
                }
            }
            for (int j = 0; j + 1 < vs.Length; j++)
            {
                for (int i = 0; i + 1 < us.Length; i++)
                {
                    int a = start + j * us.Length + i, b = a + 1, c = a + us.Length, d = c + 1;
                    // The front of a triangle is the side its (b - a) × (c - a) points to.
                    if (Vector3.Dot(Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]), outward) >= 0f)
                        indices.AddRange([a, c, b, b, c, d]);
                    else
                        indices.AddRange([a, b, c, b, d, c]);
                }
            }
        }
    }

    // Grid positions along one axis from -half to half: a few steps round each rounded edge (fewer
    // for a small radius, where more would only cost triangles), then even cells no longer than
    // the cell size across the flat part.
    private static float[] Axis(float half, float radius, float cell)
    {
        var points = new List<float>();
        float flat = half - radius;
        int bevelSteps = radius < 0.045f ? 1 : radius < 0.1f ? 2 : 3;
        if (radius > 0f)
        {
            for (int i = bevelSteps; i > 0; i--) points.Add(-flat - radius * MathF.Sin(i * MathF.PI * 0.5f / bevelSteps));
        }
        int cells = Math.Max(1, (int)MathF.Ceiling(2f * flat / MathF.Max(cell, 1e-3f) - 1e-4f));
        if (flat <= 0f) cells = 0;
        for (int i = 0; i <= cells; i++) points.Add(cells == 0 ? 0f : -flat + 2f * flat * i / cells);
        if (radius > 0f)
        {
            for (int i = 1; i <= bevelSteps; i++) points.Add(flat + radius * MathF.Sin(i * MathF.PI * 0.5f / bevelSteps));
        }
        return points.ToArray();
    }

    private static float[] Reversed(float[] values)
    {
        var copy = (float[])values.Clone();
        Array.Reverse(copy);
        return copy;
    }
}
