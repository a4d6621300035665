/*
 * Checks how a body renderer mixes weighted blend shapes into the mesh it draws. MakeBody gives a
 * box two shapes, Belly at index 0 and Taller at index 1, and the tests set weights and then read
 * DrawnMesh, which reflects the weights set so far. The source mesh must stay unchanged
 * throughout, and the drawn mesh's version tells whether it was rebuilt.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Rendering;

public sealed class BodyMeshRendererTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });

    public void Dispose() => _world.Dispose();

    private BodyMeshRenderer MakeBody(out Mesh mesh)
    {
        mesh = Mesh.Box();
        // A shape holds one offset per vertex, in vertex order. Belly moves only the front
        // corners, by 0.4 along Z, and Taller only the upper ones, by 1 along Y.
        var belly = new Vector3[mesh.Vertices.Length];
        var taller = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < belly.Length; i++)
        {
            belly[i] = new Vector3(0f, 0f, mesh.Vertices[i].Z > 0f ? 0.4f : 0f);
            taller[i] = new Vector3(0f, mesh.Vertices[i].Y > 0f ? 1f : 0f, 0f);
        }
        mesh.AddBlendShape("Belly", belly);
        mesh.AddBlendShape("Taller", taller);
        var renderer = _world.CreateObject("Body").AddComponent<BodyMeshRenderer>();
        renderer.Mesh = mesh;
        return renderer;
    }

    [Fact]
    public void Weights_blend_the_shapes_into_a_copy_and_leave_the_shared_mesh_alone()
    {
        var body = MakeBody(out var mesh);
        // A corner both front and upper is moved by both shapes, so one vertex shows their sum.
        int front = Array.FindIndex(mesh.Vertices, v => v.Z > 0f && v.Y > 0f);
        Vector3 original = mesh.Vertices[front];

        body.SetBlendShapeWeight(0, 50f);
        body.SetBlendShapeWeight(1, 100f);
        var drawn = body.DrawnMesh!;

        Assert.NotSame(mesh, drawn);
        // Weights are percentages: 50 of Belly's 0.4 gives 0.2 in Z, and 100 of Taller's 1 gives 1
        // in Y.
        Assert.Equal(original + new Vector3(0f, 1f, 0.2f), drawn.Vertices[front]);
        Assert.Equal(original, mesh.Vertices[front]);
        // The bounds must follow the blend: the box's top at 0.5 rises by 1 to 1.5.
        Assert.Equal(0.5f + 1f, drawn.BoundsMax.Y, 5);

        // Dropping a weight to zero takes its offset away completely, so blending starts from the
        // source vertices and not from the last result.
        body.SetBlendShapeWeight(1, 0f);
        Assert.Equal(original + new Vector3(0f, 0f, 0.2f), body.DrawnMesh!.Vertices[front]);
        Assert.Equal(0f, body.GetBlendShapeWeight(1));
    }

    [Fact]
    public void The_copy_is_rebuilt_only_when_a_weight_changes()
    {
        var body = MakeBody(out _);
        body.SetBlendShapeWeight(0, 30f);
        int version = body.DrawnMesh!.Version;

        Assert.Equal(version, body.DrawnMesh!.Version);
        // Setting the value already held must not count as a change.
        body.SetBlendShapeWeight(0, 30f);
        Assert.Equal(version, body.DrawnMesh!.Version);
        body.SetBlendShapeWeight(0, 31f);
        Assert.NotEqual(version, body.DrawnMesh!.Version);
    }

    [Fact]
    public void A_blend_shape_index_the_mesh_lacks_throws_naming_the_object()
    {
        var body = MakeBody(out _);
        // The mesh has shapes 0 and 1, so 2 is the first index out of range.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => body.SetBlendShapeWeight(2, 10f));
        Assert.Contains("Body", error.Message);
    }
}
