using System.Numerics;
using System.Security.Cryptography;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Schoolday.Engine.Physics;

/// <summary>
/// A collider made of a mesh's triangles (one-sided: rays and walkers meet the front faces). Meant
/// for static level geometry; on a rigid body it only collides as a kinematic or static surface.
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;

    /// <summary>The triangles; a collider without a mesh has no shape.</summary>
    public CollisionMesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    internal override void CreateShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (_mesh is null || _mesh.TriangleCount == 0) return;
        var vertices = new JVector[_mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = offset + Vector3.Transform((_mesh.Vertices[i] + Center) * scale, rotation);
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, _mesh.Indices, true);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException($"Mesh collider on '{SceneObject.Path}' has bad triangles: {e.Message}", e);
        }
        for (int i = 0; i < triangles.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, triangles, i));
    }

    internal override void AppendShapeKey(IncrementalHash hash)
    {
        AppendKey(hash, Center);
        if (_mesh is null) return;
        hash.AppendData(global::System.Runtime.InteropServices.MemoryMarshal.AsBytes(_mesh.Vertices.AsSpan()));
        hash.AppendData(global::System.Runtime.InteropServices.MemoryMarshal.AsBytes(_mesh.Indices.AsSpan()));
    }
}
