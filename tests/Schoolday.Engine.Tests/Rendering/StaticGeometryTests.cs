/*
 * Tests what becomes of still geometry: rounded box meshes, baked ambient occlusion, merging of a
 * room's pieces, reuse of a bake between worlds, and a ceiling that hides from a camera above it.
 * The first two tests call the mesh and bake functions directly and need no scene. The others
 * build objects with Piece, run a frame so that the components do their work, and only then read
 * the renderers. xUnit constructs the class anew for each test case, so objects made in _world do
 * not leak from one case to the next.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Rendering;

public sealed class StaticGeometryTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// In the second case half the thinnest side is 0.025, less than the radius of 0.04, so an
    /// unclamped radius would push the mesh past its bounds.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.1f)]
    [InlineData(2f, 0.05f, 0.6f, 0.04f)]   // radius larger than half the thinnest side: clamped
    [InlineData(0.4f, 1.8f, 0.5f, 0f)]      // sharp edges
    [InlineData(3f, 0.8f, 0.4f, 0.2f)]
    public void Rounded_boxes_fill_their_size_and_face_outwards_everywhere(float x, float y, float z, float radius)
    {
        var size = new Vector3(x, y, z);
        var mesh = RoundedBox.Build(size, radius, new Vector3(0.5f), uvPerFace: false);

        // The mesh is centred on the origin, so a size of (2, 0.05, 0.6) must reach from (-1,
        // -0.025, -0.3) to (1, 0.025, 0.3).
        Assert.True(Vector3.Distance(mesh.BoundsMin, -size / 2) < 1e-4f && Vector3.Distance(mesh.BoundsMax, size / 2) < 1e-4f);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
            // The box is convex around the origin, so a vertex position already points outwards
            // and an outward normal has a positive dot product with it.
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i]) > 0f, $"normal {i} points inwards");
        }
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // The cross product follows the winding order, so this tests which side the triangle
            // shows, independently of the stored normals.
            Vector3 front = Vector3.Cross(b - a, c - a);
            // A triangle squeezed to almost no area has no usable facing; its cross product is
            // near zero and the sign below would be noise.
            if (front.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0f, $"triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Occlusion_darkens_the_floor_beside_a_box_and_leaves_open_floor_alone()
    {
        // The lookups below need vertices at 0, 0.5, 1 and 2, which are all multiples of the 0.25
        // passed here.
        var floor = RoundedBox.Build(new Vector3(4f, 0f, 4f), 0f, new Vector3(0.25f), uvPerFace: false, topOnly: true);
        // Raising the unit box by half its height stands it on the floor, with its foot at x =
        // 0.5.
        var box = Matrix4x4.CreateScale(1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0.5f, 0f);
        var occluders = new List<AmbientOcclusion.Occluder>
        {
            AmbientOcclusion.Occluder.Around(floor, Matrix4x4.Identity),
            AmbientOcclusion.Occluder.Around(PrimitiveMeshes.Get(PrimitiveShape.Box)!, box),
        };

        // The 0 is the floor's own index in the occluder list, so the order of that list matters.
        var shade = AmbientOcclusion.Bake(floor, Matrix4x4.Identity, occluders, self: 0);

        // If no vertex lies within a millimetre of the point, FindIndex gives -1 and the array
        // access throws, so a changed grid fails loudly.
        float At(float px, float pz) => shade[Array.FindIndex(floor.Vertices, v => MathF.Abs(v.X - px) < 1e-3f && MathF.Abs(v.Z - pz) < 1e-3f)].R;
        Assert.Equal(1f, At(2f, 2f));                       // a corner far from the box
        Assert.True(At(0.5f, 0f) < At(1f, 0f), "the box's foot is darker than a little way off");
        Assert.True(At(1f, 0f) < At(2f, 0f), "and that darker than the open floor");
        // Strength caps the darkening, so the shade may not fall below 1 - Strength, yet the foot
        // must lose at least a fifth of its light.
        Assert.InRange(At(0.5f, 0f), 1f - AmbientOcclusion.Strength, 0.8f);
    }

    [Fact]
    public void Still_pieces_merge_by_material_with_occlusion_walls_are_shaded_in_place_and_the_rest_stay_as_they_are()
    {
        var wood = new Material(Color.White);
        var paint = new Material(Color.Black);
        var room = _world.CreateObject("Room");
        var geometry = room.AddComponent<StaticGeometry>();
        // Both masks have only bit 10 set, which selects the wall once its layer is set to 10
        // below.
        geometry.KeepLayers = 1 << 10;
        geometry.ShadeInPlaceLayers = 1 << 10;
        var seat = Piece("Seat", room, wood, new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
        // A collider must not stop the seat from being merged, unlike the door's Cutaway.
        seat.SceneObject.AddComponent<BoxCollider>();
        var back = Piece("Back", room, wood, new Vector3(0f, 0.75f, 0.45f), new Vector3(1f, 0.5f, 0.1f));
        var floor = Piece("Floor", room, paint, Vector3.Zero, new Vector3(4f, 1f, 4f), PrimitiveShape.Plane);
        // The wall spans z = 1.95 to 2.05 and so straddles the floor's edge at z = 2.
        var wall = Piece("Wall", room, paint, new Vector3(0f, 1f, 2f), new Vector3(4f, 2f, 0.1f));
        wall.SceneObject.Layer = 10;
        var door = Piece("Door", room, wood, new Vector3(1.5f, 1f, 1.9f), new Vector3(0.8f, 2f, 0.05f));
        door.SceneObject.AddComponent<Cutaway>();            // anything but renderers and colliders keeps a piece as it is

        // Layers and extra components must be in place before this frame, because the merge reads
        // them during it.
        _world.RunFrame(0.02f);

        Assert.False(seat.Enabled);
        Assert.False(back.Enabled);
        Assert.False(floor.Enabled);
        Assert.True(wall.Enabled);
        Assert.True(door.Enabled);
        // The wall keeps its own renderer (the camera fades it) and draws a shaded copy of its box
        // where the seat stands close; the door under its own behaviour is left as it was.
        Assert.NotNull(wall.Mesh!.Colors);
        Assert.Contains(wall.Mesh.Colors!, c => c.R < 1f);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Box), wall.Mesh.LowDetail);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Box), door.Mesh);
        var merged = new List<MeshRenderer>();
        room.GetComponents(merged);
        // One renderer per merged material sits on the room itself: wood for the seat and back,
        // paint for the floor alone.
        Assert.Equal(2, merged.Count);
        var woodMesh = merged.Single(r => r.Material == wood).Mesh!;
        // The seat fills y 0 to 0.5 and z -0.5 to 0.5, the back y 0.5 to 1 and z 0.4 to 0.5;
        // together they give these bounds.
        Assert.True(Vector3.Distance(woodMesh.BoundsMin, new Vector3(-0.5f, 0f, -0.5f)) < 1e-4f);
        Assert.True(Vector3.Distance(woodMesh.BoundsMax, new Vector3(0.5f, 1f, 0.5f)) < 1e-4f);
        // The floor takes shade from the seat standing on it and from the wall it meets, which stays separate.
        var floorMesh = merged.Single(r => r.Material == paint).Mesh!;
        Assert.NotNull(floorMesh.Colors);
        Assert.Contains(floorMesh.Colors!, c => c.R < 0.8f);
        // This corner at (-2, 2) is as far from the seat as the unshaded corner in the occlusion
        // test, so its shade comes from the wall.
        int byWall = Array.FindIndex(floorMesh.Vertices, v => MathF.Abs(v.Z - 2f) < 1e-3f && MathF.Abs(v.X + 2f) < 1e-3f);
        Assert.True(floorMesh.Colors![byWall].R < 1f);
        // The shadow map and far views take the pieces' own coarse meshes: two boxes.
        Assert.Equal(24, woodMesh.LowDetail!.TriangleCount);
    }

    [Fact]
    public void A_room_loaded_again_takes_the_bake_it_had()
    {
        var material = new Material(Color.White);
        // Both calls share one material instance and equal placements; only the world differs.
        MeshRenderer Build(World world)
        {
            var room = world.CreateObject("Room");
            room.AddComponent<StaticGeometry>();
            Piece("A", room, material, new Vector3(0f, 0.5f, 0f), Vector3.One, world: world);
            Piece("B", room, material, new Vector3(1.2f, 0.5f, 0f), Vector3.One, world: world);
            world.RunFrame(0.02f);
            return room.GetComponent<MeshRenderer>()!;
        }
        using var other = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });

        // Assert.Same compares references, so the second room must receive the very mesh object
        // baked for the first, not an equal copy.
        Assert.Same(Build(_world).Mesh, Build(other).Mesh);
    }

    [Fact]
    public void A_ceiling_is_cut_away_while_the_camera_is_above_it_and_keeps_its_shadow()
    {
        var camera = _world.CreateObject("Camera").AddComponent<Camera>();
        var ceiling = _world.CreateObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0f, 2.6f, 0f);
        var cut = ceiling.AddComponent<Cutaway>();
        var plaster = Piece("Plaster", ceiling, null, Vector3.Zero, new Vector3(4f, 0.05f, 4f));
        var lamp = Piece("Lamp", ceiling, null, Vector3.Zero, new Vector3(0.4f, 0.1f, 0.4f));
        // With its shadow off, the lamp has nothing to keep when cut, so it is disabled instead of
        // turned to ShadowsOnly.
        lamp.ShadowCasting = ShadowCasting.Off;
        _world.RunFrame(0.02f);

        camera.Transform.Position = new Vector3(0f, 4f, -3f);
        _world.RunFrame(0.02f);
        Assert.True(cut.IsCut);
        Assert.Equal(ShadowCasting.ShadowsOnly, plaster.ShadowCasting);
        Assert.False(lamp.Enabled);

        // At height 1.6 the camera is below the ceiling at 2.6 again, and both renderers must
        // return to their earlier state.
        camera.Transform.Position = new Vector3(0f, 1.6f, -3f);
        _world.RunFrame(0.02f);
        Assert.False(cut.IsCut);
        Assert.Equal(ShadowCasting.On, plaster.ShadowCasting);
        Assert.True(lamp.Enabled);
    }

    private MeshRenderer Piece(string name, SceneObject parent, Material? material, Vector3 position, Vector3 scale, PrimitiveShape shape = PrimitiveShape.Box, World? world = null)
    {
        var piece = (world ?? _world).CreateObject(name);
        piece.Transform.SetParent(parent.Transform);
        // Position and scale are set after parenting, so they count relative to the parent.
        piece.Transform.LocalPosition = position;
        piece.Transform.LocalScale = scale;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Primitive = shape;
        renderer.Material = material;
        return renderer;
    }
}
