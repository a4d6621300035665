using System.Numerics;
using Raylib_cs;
using EngineMesh = Schoolday.Engine.Rendering.Mesh;
using EngineTexture = Schoolday.Engine.Rendering.Texture;

namespace Schoolday.Desktop;

/// <summary>
/// The GPU copies of engine meshes and textures, made on first use and kept while the window
/// lives. A mesh whose version moved on (blend shapes, edited vertices) is re-sent in place.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public GpuResources()
    {
        Image white = Raylib.GenImageColor(1, 1, Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);
    }

    /// <summary>A 1×1 white texture for untextured surfaces.</summary>
    public Texture2D White { get; }

    public Mesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                // Same vertex count: only positions and normals change when a mesh deforms.
                Raylib.UpdateMeshBuffer(gpu.Mesh, 0, new ReadOnlySpan<Vector3>(mesh.Vertices), 0);
                Raylib.UpdateMeshBuffer(gpu.Mesh, 2, new ReadOnlySpan<Vector3>(mesh.Normals), 0);
                gpu.Version = mesh.Version;
            }
            return gpu.Mesh;
        }
        gpu = new GpuMesh(Upload(mesh), mesh.Version);
        _meshes.Add(mesh, gpu);
        return gpu.Mesh;
    }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (_textures.TryGetValue(texture, out var gpu)) return gpu;
        try
        {
            gpu = Upload(texture);
        }
        catch (InvalidDataException e)
        {
            // An image whose body does not decode draws untextured; said once.
            Schoolday.Engine.Core.World.Current?.Log.Error(e.Message);
            gpu = White;
        }
        _textures.Add(texture, gpu);
        return gpu;
    }

    private static Mesh Upload(EngineMesh source)
    {
        if (source.Vertices.Length > ushort.MaxValue + 1)
            throw new InvalidOperationException($"Mesh '{source}' has {source.Vertices.Length} vertices; the window draws at most {ushort.MaxValue + 1} per mesh");
        var mesh = new Mesh(source.Vertices.Length, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        source.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        source.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        if (source.Colors is { } colors)
        {
            mesh.AllocColors();
            var bytes = mesh.ColorsAs<Color>();
            for (int i = 0; i < colors.Length; i++) bytes[i] = SceneRenderer.ToRaylib(colors[i]);
        }
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
        Raylib.UploadMesh(ref mesh, dynamic: source.BlendShapes.Count > 0);
        return mesh;
    }

    private static Texture2D Upload(EngineTexture source)
    {
        Image levels;
        fixed (byte* pixels = source.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            levels = Raylib.ImageCopy(image);
        }
        // The smaller levels are made here rather than by the driver: a software driver's first
        // mipmap generation costs more than a hundred milliseconds of the first frame.
        Raylib.ImageMipmaps(&levels);
        Texture2D texture = Raylib.LoadTextureFromImage(levels);
        Raylib.UnloadImage(levels);
        // Bilinear within the nearest mip level: a blend between two levels doubles the
        // lookup's cost on software GL for a difference nobody sees on these flat textures.
        Rlgl.TextureParameters(texture.Id, GlNames.MinFilter, GlNames.LinearMipmapNearest);
        Rlgl.TextureParameters(texture.Id, GlNames.MagFilter, GlNames.Linear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Raylib.UnloadMesh(gpu.Mesh);
        foreach (var texture in _textures.Values)
        {
            if (texture.Id != White.Id) Raylib.UnloadTexture(texture);
        }
        _meshes.Clear();
        _textures.Clear();
        Raylib.UnloadTexture(White);
    }

    private sealed class GpuMesh(Mesh mesh, int version)
    {
        public Mesh Mesh = mesh;
        public int Version = version;
    }
}
