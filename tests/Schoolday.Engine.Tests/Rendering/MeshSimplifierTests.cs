using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Tests.Rendering;

/// <summary>Coarser triangle lists over a mesh's own vertices: fewer triangles, the same closed and outward surface, no gaps at seams or edges.</summary>
public sealed class MeshSimplifierTests
{
    // A fine sphere, once one closed surface and once cut along a seam of split vertices (as a
    // seam of uvs cuts a model).
    public static TheoryData<bool> Seamed => new() { false, true };

    [Theory]
    [MemberData(nameof(Seamed))]
    public void A_thinned_sphere_stays_closed_outward_and_round_with_its_seams_where_they_were(bool seamed)
    {
        var sphere = Sphere(subdivisions: 4, seamed);
        int[] indices = sphere.Indices;
        int before = indices.Length / 3;

        int[] kept = MeshSimplifier.Simplify(sphere.Vertices, indices, 0.3f);

        int after = kept.Length / 3;
        Assert.InRange(after, before / 6, before * 35 / 100);
        // Closed: with split vertices seen as one, every edge is walked once each way, so there is
        // no hole and no triangle turned over.
        var position = Weld(sphere.Vertices, kept);
        var walked = new HashSet<(int, int)>();
        foreach (var (a, b, c) in Triangles(sphere.Vertices, position))
        {
            foreach (var edge in new[] { (a, b), (b, c), (c, a) }) Assert.True(walked.Add(edge), $"edge {edge} is walked twice the same way");
        }
        Assert.All(walked, edge => Assert.Contains((edge.Item2, edge.Item1), walked));
        foreach (var (a, b, c) in Triangles(sphere.Vertices, kept))
        {
            Vector3 face = Vector3.Cross(sphere.Vertices[b] - sphere.Vertices[a], sphere.Vertices[c] - sphere.Vertices[a]);
            Assert.True(Vector3.Dot(face, sphere.Vertices[a] + sphere.Vertices[b] + sphere.Vertices[c]) > 0f, "a triangle faces inwards");
        }
        Assert.InRange(Volume(sphere.Vertices, kept), 0.85f * Volume(sphere.Vertices, indices), Volume(sphere.Vertices, indices) + 1e-4f);
        // Every split vertex (a seam, a pole) still holds its place in the surface.
        var used = kept.ToHashSet();
        var shared = sphere.Vertices.Select((v, i) => (v, i)).GroupBy(p => p.v).Where(g => g.Count() > 1).SelectMany(g => g.Select(p => p.i));
        Assert.Equal(seamed, shared.Any());
        Assert.All(shared, i => Assert.Contains(i, used));
    }

    [Fact]
    public void A_flat_sheet_thins_out_inside_and_keeps_its_open_edge_and_its_area()
    {
        const int Cells = 12;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++) vertices.Add(new Vector3(x, 0f, z));
        }
        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                int i = z * (Cells + 1) + x;
                indices.AddRange([i, i + Cells + 1, i + 1, i + 1, i + Cells + 1, i + Cells + 2]);
            }
        }
        var positions = vertices.ToArray();

        int[] kept = MeshSimplifier.Simplify(positions, indices.ToArray(), 0.2f);

        Assert.True(kept.Length / 3 <= indices.Count / 3 / 2, $"{kept.Length / 3} of {indices.Count / 3} triangles kept");
        var used = kept.ToHashSet();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            if (p.X == 0 || p.Z == 0 || p.X == Cells || p.Z == Cells) Assert.Contains(i, used);
        }
        float area = 0f;
        foreach (var (a, b, c) in Triangles(positions, kept))
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            Assert.True(face.Y > 0f, "a triangle turned over");
            area += face.Length() * 0.5f;
        }
        Assert.Equal(Cells * Cells, area, 3);
    }

    // An octahedron cut into 4^subdivisions times as many triangles, pushed out onto a sphere of
    // radius 0.5; seamed, the triangles on the side x < 0 have their own copies of the vertices on x = 0.
    private static Mesh Sphere(int subdivisions, bool seamed)
    {
        var vertices = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var triangles = new List<(int, int, int)>();
        foreach (int x in new[] { 0, 1 })
        foreach (int y in new[] { 2, 3 })
        foreach (int z in new[] { 4, 5 })
        {
            // Outward: the corner order flips with each negative axis.
            bool flip = (x + y + z) % 2 == 1;
            triangles.Add(flip ? (x, z, y) : (x, y, z));
        }
        var middles = new Dictionary<(int, int), int>();
        int Middle(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!middles.TryGetValue(key, out int m))
            {
                middles[key] = m = vertices.Count;
                vertices.Add(Vector3.Normalize(vertices[a] + vertices[b]));
            }
            return m;
        }
        for (int s = 0; s < subdivisions; s++)
        {
            var finer = new List<(int, int, int)>();
            foreach (var (a, b, c) in triangles)
            {
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                finer.AddRange([(a, ab, ca), (ab, b, bc), (ca, bc, c), (ab, bc, ca)]);
            }
            triangles = finer;
        }
        var copies = new Dictionary<int, int>();
        var indices = new List<int>();
        foreach (var (a, b, c) in triangles)
        {
            bool west = vertices[a].X + vertices[b].X + vertices[c].X < 0f;
            foreach (int v in new[] { a, b, c })
            {
                if (!seamed || !west || MathF.Abs(vertices[v].X) > 1e-6f) { indices.Add(v); continue; }
                if (!copies.TryGetValue(v, out int copy))
                {
                    copies[v] = copy = vertices.Count;
                    vertices.Add(vertices[v]);
                }
                indices.Add(copy);
            }
        }
        var positions = vertices.Select(v => v * 0.5f).ToArray();
        return new Mesh(positions, positions.Select(Vector3.Normalize).ToArray(), new Vector2[positions.Length], indices.ToArray());
    }

    // Each vertex index replaced by the first vertex at the same place.
    private static int[] Weld(Vector3[] vertices, int[] indices)
    {
        var first = new Dictionary<Vector3, int>();
        return indices.Select(i => first.TryGetValue(vertices[i], out int f) ? f : first[vertices[i]] = i).ToArray();
    }

    // The triangles with three distinct corners (places, after a weld).
    private static IEnumerable<(int A, int B, int C)> Triangles(Vector3[] vertices, int[] indices)
    {
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (vertices[a] != vertices[b] && vertices[b] != vertices[c] && vertices[a] != vertices[c]) yield return (a, b, c);
        }
    }

    private static float Volume(Vector3[] vertices, int[] indices) =>
        Triangles(vertices, indices).Sum(t => Vector3.Dot(vertices[t.A], Vector3.Cross(vertices[t.B], vertices[t.C])) / 6f);
}
