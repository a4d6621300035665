using System.Numerics;

namespace Schoolday.Engine.Physics;

/// <summary>
/// Triangles for a mesh collider: vertex positions in the object's local space and three indices
/// per triangle. A triangle's front side, the one rays hit and walkers stand on, is the side that
/// (b − a) × (c − a) points to (clockwise when seen from the front in this left-handed world).
/// </summary>
public sealed class CollisionMesh
{
    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"A triangle list needs a multiple of 3 indices, not {indices.Length}", nameof(indices));
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Index {index} is outside the {vertices.Length} vertices", nameof(indices));
        }
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
