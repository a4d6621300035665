using System.Numerics;

namespace Schoolday.Engine.Rendering;

/// <summary>Collects vertices and triangles for the primitive meshes.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices;
    private readonly List<Vector3> _normals;
    private readonly List<Vector2> _uvs;
    private readonly List<int> _indices;

    public MeshBuilder(int vertexCapacity, int indexCapacity)
    {
        _vertices = new(vertexCapacity);
        _normals = new(vertexCapacity);
        _uvs = new(vertexCapacity);
        _indices = new(indexCapacity);
    }

    /// <summary>A quad from corners a, b, c, d around its edge; its front faces along <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, float uvRepeat = 1f)
    {
        int start = _vertices.Count;
        _vertices.AddRange([a, b, c, d]);
        _normals.AddRange([normal, normal, normal, normal]);
        _uvs.AddRange([new(0f, uvRepeat), new(0f, 0f), new(uvRepeat, 0f), new(uvRepeat, uvRepeat)]);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f)
            _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        else
            _indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
    }

    /// <summary>
    /// A surface of revolution about Y. For each ring t in 0..1 the profile gives the height, the
    /// radius and the normal's vertical and outward parts.
    /// </summary>
    public void Lathe(int rings, int slices, Func<float, (float Y, float Radius, float NormalY, float NormalOut)> profile)
    {
        int start = _vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float t = (float)r / rings;
            var (y, radius, ny, nout) = profile(t);
            for (int s = 0; s <= slices; s++)
            {
                float angle = 2f * MathF.PI * s / slices;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                _vertices.Add(new Vector3(cos * radius, y, sin * radius));
                _normals.Add(new Vector3(cos * nout, ny, sin * nout));
                _uvs.Add(new Vector2((float)s / slices, 1f - t));
            }
        }
        int stride = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = start + r * stride + s, b = a + stride;
                // Angle grows from +X towards +Z: seen from outside that runs right to left.
                _indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
    }

    /// <summary>A flat disc at height y facing up or down.</summary>
    public void Disc(float y, float radius, int slices, bool up)
    {
        int centre = _vertices.Count;
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        _vertices.Add(new Vector3(0f, y, 0f));
        _normals.Add(normal);
        _uvs.Add(new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= slices; s++)
        {
            float angle = 2f * MathF.PI * s / slices;
            _vertices.Add(new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius));
            _normals.Add(normal);
            _uvs.Add(new Vector2(0.5f + MathF.Cos(angle) * 0.5f, 0.5f + MathF.Sin(angle) * 0.5f));
        }
        for (int s = 0; s < slices; s++)
        {
            int a = centre + 1 + s;
            if (up) _indices.AddRange([centre, a + 1, a]);
            else _indices.AddRange([centre, a, a + 1]);
        }
    }

    public Mesh Build() => new(_vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
}
