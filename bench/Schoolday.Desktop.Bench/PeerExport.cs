/*
 * Writes the scene a world currently draws into a folder as a glTF file plus a JSON file of view
 * settings. Write walks the mesh renderers and gives each drawn one a node, asking MaterialOf and
 * then MeshOf for the glTF counterparts. Two dictionaries that live for one call let renderers
 * share those counterparts. Positions, normals, placements and view vectors all get the same x
 * mirror, so the two output files agree with each other only as long as none of them skips it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Scenes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using Material = Schoolday.Engine.Rendering.Material;
using Mesh = Schoolday.Engine.Rendering.Mesh;

namespace Schoolday.Desktop.Bench;

/// <summary>
/// What the window draws of a level, for another engine to draw the same: every mesh the frame
/// draws with its material (colour and texture) and world placement as one glTF file
/// (<c>scene.glb</c>), and the camera, the sun, the sky and the shadow settings as
/// <c>view.json</c>. The engine's space is left-handed; glTF's is right-handed, so x is mirrored
/// and the triangles' winding turned.
/// </summary>
internal static class PeerExport
{
    /// <summary>
    /// Its own inverse, which is why the same matrix can stand on both sides of a placement.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    /// <summary>
    /// Needs an active camera. The camera is read only after scene.glb is saved, so without one the
    /// call fails with that file already written.
    /// </summary>
    public static void Write(World world, string folder)
    {
        Directory.CreateDirectory(folder);
        var render = world.GetSystem<RenderSystem>();
        var content = world.GetSystem<SceneManager>().Content;
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("level");
        // Keyed by mesh and material together because a glTF primitive carries its own material:
        // one mesh drawn in two materials becomes two glTF meshes.
        var meshes = new Dictionary<(Mesh, Material?), SharpGLTF.Schema2.Mesh>();
        var materials = new Dictionary<Material, GltfMaterial>();
        int drawn = 0;
        foreach (var renderer in render.MeshRenderers)
        {
            // Shadow-only renderers are left out since they never show in the picture itself.
            if (!renderer.IsActiveAndEnabled || renderer.DrawnMesh is not { } mesh || renderer.ShadowCasting == ShadowCasting.ShadowsOnly) continue;
            var key = (mesh, renderer.Material);
            if (!meshes.TryGetValue(key, out var gltfMesh)) meshes[key] = gltfMesh = MeshOf(model, mesh, MaterialOf(model, renderer.Material, materials, content));
            var node = scene.CreateNode("mesh" + drawn++);
            node.Mesh = gltfMesh;
            // The vertices are stored mirrored, so the left factor undoes that, the placement
            // applies, and the right factor mirrors the world result. A vertex at x = 1 moved by 5
            // is stored as -1, goes back to 1, moves to 6 and ends at -6.
            node.LocalMatrix = Mirror * renderer.Placement.LocalToWorld * Mirror;
        }
        model.SaveGLB(Path.Combine(folder, "scene.glb"));

        var camera = render.ActiveCamera!;
        var sun = render.Sun;
        var sky = render.Sky;
        // Without a sun the direction falls back to straight down, with energy 0 and shadows off.
        var view = new Dictionary<string, object>
        {
            ["eye"] = Numbers(Flip(camera.Transform.Position)),
            ["forward"] = Numbers(Flip(camera.Transform.Forward)),
            ["fov"] = camera.FieldOfView,
            ["near"] = camera.NearClipPlane,
            ["far"] = camera.FarClipPlane,
            ["sun_direction"] = Numbers(Flip(sun?.Direction ?? -Vector3.UnitY)),
            ["sun_colour"] = Numbers(sun?.Color ?? Color.White),
            ["sun_energy"] = sun?.Intensity ?? 0f,
            ["shadows"] = render.Shadows && sun is not null,
            ["shadow_distance"] = render.ShadowDistance,
            ["shadow_map"] = 2048,
            ["ambient"] = Numbers(render.AmbientColor),
            ["sky"] = Numbers(sky?.Horizon ?? new Color(0.6f, 0.7f, 0.9f)),
            ["meshes"] = drawn,
        };
        File.WriteAllText(Path.Combine(folder, "view.json"), JsonSerializer.Serialize(view));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peer export: {drawn} meshes ({meshes.Count} distinct) into {folder}"));
    }

    private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static float[] Numbers(Vector3 v) => [v.X, v.Y, v.Z];

    private static float[] Numbers(Color c) => [c.R, c.G, c.B];

    /// <summary>
    /// Returns null for a renderer without a material, and converts each material once, however
    /// many meshes use it.
    /// </summary>
    private static GltfMaterial? MaterialOf(ModelRoot model, Material? material, Dictionary<Material, GltfMaterial> made, ContentLibrary content)
    {
        if (material is null) return null;
        if (made.TryGetValue(material, out var gltf)) return gltf;
        gltf = model.CreateMaterial(material.ContentPath);
        gltf.InitializePBRMetallicRoughness();
        var baseColor = gltf.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(material.Color.R, material.Color.G, material.Color.B, material.Color.A);
        // A texture without a content path has no file to embed, so such a material keeps its
        // plain colour.
        if (material.MainTexture is { ContentPath.Length: > 0 } texture)
        {
            var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(File.ReadAllBytes(content.FullPath(texture.ContentPath))));
            baseColor.SetTexture(0, image);
        }
        var roughness = gltf.FindChannel("MetallicRoughness")!.Value;
        // Metallic 0 and roughness 1 make the surface fully matte, leaving the base colour to
        // decide its look.
        roughness.SetFactor("MetallicFactor", 0f);
        roughness.SetFactor("RoughnessFactor", 1f);
        made[material] = gltf;
        return gltf;
    }

    private static SharpGLTF.Schema2.Mesh MeshOf(ModelRoot model, Mesh mesh, GltfMaterial? material)
    {
        var gltf = model.CreateMesh();
        var primitive = gltf.CreatePrimitive();
        var positions = Array.ConvertAll(mesh.Vertices, Flip);
        primitive.SetVertexAccessor("POSITION", Accessor(model, positions, DimensionType.VEC3, BufferMode.ARRAY_BUFFER));
        // glTF requires the minimum and maximum of the position accessor.
        primitive.GetVertexAccessor("POSITION").UpdateBounds();
        primitive.SetVertexAccessor("NORMAL", Accessor(model, Array.ConvertAll(mesh.Normals, Flip), DimensionType.VEC3, BufferMode.ARRAY_BUFFER));
        // Attributes of one primitive must have equal counts, so texture coordinates go in only
        // when there is one per vertex.
        if (mesh.Uvs.Length == mesh.Vertices.Length) primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, mesh.Uvs, DimensionType.VEC2, BufferMode.ARRAY_BUFFER));
        // Cloned because the swap below works in place and would otherwise turn the engine's own
        // triangles.
        var indices = (int[])mesh.Indices.Clone();
        // Mirroring reverses the facing of a triangle; swapping its last two corners, 0 1 2 to 0 2
        // 1, restores it. The index count must be a multiple of three.
        for (int i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        var view = model.UseBufferView(System.Runtime.InteropServices.MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var index = model.CreateAccessor();
        index.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(index);
        if (material is not null) primitive.Material = material;
        return gltf;
    }

    /// <summary>
    /// T must consist of exactly the floats that the dimensions name, such as Vector3 for VEC3,
    /// because its raw bytes are copied as tightly packed elements.
    /// </summary>
    private static Accessor Accessor<T>(ModelRoot model, T[] values, DimensionType dimensions, BufferMode mode) where T : unmanaged
    {
        var view = model.UseBufferView(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, mode);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }
}
