using System.Numerics;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A mesh renderer whose mesh carries blend shapes: each shape's offsets are added to the base
/// vertices by its weight (0 to 100). The deformed copy is rebuilt on the CPU only when a weight
/// or the mesh changed.
/// </summary>
public sealed class BodyMeshRenderer : MeshRenderer
{
    private float[] _weights = [];
    private Mesh? _deformed;
    private Mesh? _deformedFrom;
    private bool _dirty = true;

    /// <summary>Number of blend shapes of the current mesh.</summary>
    public int BlendShapeCount => Mesh?.BlendShapes.Count ?? 0;

    /// <summary>Sets a blend shape's weight; 100 is the full shape. An index outside the mesh's shapes throws.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        EnsureWeights();
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _dirty = true;
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        EnsureWeights();
        return _weights[index];
    }

    /// <summary>The base mesh with the weighted blend shapes applied.</summary>
    public override Mesh? DrawnMesh
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null || mesh.BlendShapes.Count == 0) return mesh;
            EnsureWeights();
            if (_deformedFrom != mesh)
            {
                _deformed = mesh.CopyForDeforming();
                _deformedFrom = mesh;
                _dirty = true;
            }
            if (_dirty) Deform(mesh, _deformed!);
            return _deformed;
        }
    }

    private void Deform(Mesh source, Mesh target)
    {
        _dirty = false;
        source.Vertices.CopyTo(target.Vertices, 0);
        source.Normals.CopyTo(target.Normals, 0);
        bool normalsMoved = false;
        for (int s = 0; s < _weights.Length; s++)
        {
            float w = _weights[s] / 100f;
            if (w == 0f) continue;
            var shape = source.BlendShapes[s];
            var offsets = shape.VertexOffsets;
            for (int i = 0; i < offsets.Length; i++) target.Vertices[i] += offsets[i] * w;
            if (shape.NormalOffsets is { } normalOffsets)
            {
                normalsMoved = true;
                for (int i = 0; i < normalOffsets.Length; i++) target.Normals[i] += normalOffsets[i] * w;
            }
        }
        if (normalsMoved)
        {
            for (int i = 0; i < target.Normals.Length; i++)
            {
                Vector3 n = target.Normals[i];
                if (n.LengthSquared() > 1e-12f) target.Normals[i] = Vector3.Normalize(n);
            }
        }
        target.MarkChanged();
    }

    private void EnsureWeights()
    {
        int count = BlendShapeCount;
        if (_weights.Length == count) return;
        Array.Resize(ref _weights, count);
        _dirty = true;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)BlendShapeCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{SceneObject.Path}' has {BlendShapeCount} blend shapes");
    }
}
