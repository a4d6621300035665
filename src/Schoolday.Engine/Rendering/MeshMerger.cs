using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Gathers meshes placed by matrices into combined meshes, each with a coarse stand-in made of
/// the pieces' own low-detail meshes; a new one is started before one would pass the vertices the
/// window draws per mesh.
/// </summary>
internal sealed class MeshMerger
{
    /// <summary>Most vertices of one combined mesh (the window's 16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private readonly List<Mesh> _built = new();
    private Part _fine = new(), _coarse = new();

    /// <summary>Adds a piece: its detailed mesh with per-vertex colours (or none), and its coarse stand-in.</summary>
    public void Add(Mesh fine, Color[]? colors, Mesh coarse, in Matrix4x4 transform)
    {
        if (_fine.Vertices.Count > 0 && _fine.Vertices.Count + fine.Vertices.Length > MaxVertices) Flush();
        _fine.Add(fine, colors, transform);
        _coarse.Add(coarse, null, transform);
    }

    /// <summary>The combined meshes, each with its coarse stand-in.</summary>
    public List<Mesh> Build()
    {
        if (_fine.Vertices.Count > 0) Flush();
        return _built;
    }

    private void Flush()
    {
        _built.Add(_fine.Build().WithLowDetail(_coarse.Build()));
        _fine = new Part();
        _coarse = new Part();
    }

    private sealed class Part
    {
        public readonly List<Vector3> Vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();
        private bool _coloured;

        public void Add(Mesh mesh, Color[]? colors, in Matrix4x4 transform)
        {
            int start = Vertices.Count;
            // Normals go through the inverse transpose, so they stay square to scaled surfaces.
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                Vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
                Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n);
                _uvs.Add(mesh.Uvs[i]);
                _colors.Add(colors?[i] ?? Color.White);
            }
            _coloured |= colors is not null;
            // A mirroring transform turns triangles round: swap two corners to keep their fronts.
            bool mirrored = transform.GetDeterminant() < 0f;
            var indices = mesh.Indices;
            for (int t = 0; t < indices.Length; t += 3)
            {
                _indices.Add(start + indices[t]);
                _indices.Add(start + indices[mirrored ? t + 2 : t + 1]);
                _indices.Add(start + indices[mirrored ? t + 1 : t + 2]);
            }
        }

        public Mesh Build() =>
            new(Vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray()) { Colors = _coloured ? _colors.ToArray() : null };
    }
}
