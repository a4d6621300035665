/*
 * Checks the geometry of the built-in primitives: triangle winding, normals and overall size, plus
 * the index check of a mesh built by hand. Make turns a test row's name into a mesh with fixed
 * dimensions.
 */
using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "plane", "sphere", "capsule", "cylinder" };

    /// <summary>
    /// A name without its own arm yields a cylinder, so a new primitive needs an arm here as well
    /// as a row.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(new Vector3(1f, 2f, 3f)),
        "plane" => Mesh.Plane(4f, 6f),
        "sphere" => Mesh.Sphere(0.5f),
        "capsule" => Mesh.Capsule(0.3f, 1.8f),
        _ => Mesh.Cylinder(0.5f, 2f),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_where_its_normals_point_and_outwards(string name)
    {
        var mesh = Make(name);
        Vector3 centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            // The cross product's direction follows the order of the indices, so a positive dot
            // product with the normals means that winding and normals agree.
            Vector3 face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at the poles
            Vector3 normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{name} triangle {t} winds against its normals");
            Vector3 middle = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            // From the centre of a convex solid, each face's middle lies outwards. A plane
            // contains its own centre, which makes this product zero, so it is left out.
            if (name != "plane") Assert.True(Vector3.Dot(face, middle - centre) > 0f, $"{name} triangle {t} faces inwards");
        }
    }

    [Theory]
    [InlineData("capsule", 0.6f, 1.8f)]
    [InlineData("cylinder", 1f, 2f)]
    [InlineData("sphere", 1f, 1f)]
    public void Round_primitives_have_their_stated_size(string name, float width, float height)
    {
        var mesh = Make(name);
        Vector3 size = mesh.BoundsMax - mesh.BoundsMin;
        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
        // With 18 sides the corners miss the Z axis by 10 degrees, and cos 10° = 0.985 leaves the
        // width 1.5% short.
        Assert.Equal(width, size.Z, tolerance: 0.02f * width); // a polygon of 18 sides
    }

    [Fact]
    public void A_mesh_built_in_code_rejects_indices_outside_its_vertices()
    {
        // Three vertices allow indices 0 to 2. The normals and coordinates match in number, so the
        // index is the only fault.
        var error = Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 3]));
        Assert.Contains("Index 3", error.Message);
    }
}
