using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A glTF 2.0 model (.glb, or .gltf with its buffers and images beside it under content/):
/// its node hierarchy, its meshes with their materials, its skins and its animation clips, in
/// the engine's left-handed space (glTF's X axis mirrored, so a model's front stays +Z). Read in
/// the engine, so a headless run has the same bones, bounds and colliders as a window.
/// </summary>
[ContentFiles("models", "*.glb")]
[ContentFiles("models", "*.gltf")]
public sealed class Model : Asset
{
    internal Model(ModelNode[] nodes, ModelMesh[] meshes, ModelSkin[] skins, ModelClip[] clips)
    {
        Nodes = nodes;
        Meshes = meshes;
        Skins = skins;
        Clips = clips;
    }

    /// <summary>Every node; a node's parent comes before it.</summary>
    public IReadOnlyList<ModelNode> Nodes { get; }

    /// <summary>Every drawn part (one per glTF primitive), in file order.</summary>
    public IReadOnlyList<ModelMesh> Meshes { get; }

    public IReadOnlyList<ModelSkin> Skins { get; }

    public IReadOnlyList<ModelClip> Clips { get; }

    /// <summary>The part called <paramref name="name"/>, or null.</summary>
    public ModelMesh? FindMesh(string name)
    {
        foreach (var mesh in Meshes)
        {
            if (mesh.Name == name) return mesh;
        }
        return null;
    }

    /// <summary>The node called <paramref name="name"/>, or null.</summary>
    public ModelNode? FindNode(string name)
    {
        foreach (var node in Nodes)
        {
            if (node.Name == name) return node;
        }
        return null;
    }

    /// <summary>Vertices of every part (scene budgets count them).</summary>
    public long VertexCount => Meshes.Sum(m => (long)m.Mesh.Vertices.Length);

    /// <summary>The distinct images of the parts' materials (scene budgets count their decoded size).</summary>
    public IEnumerable<Texture> Textures => Meshes.Select(m => m.Material.MainTexture).OfType<Texture>().Distinct();

    /// <summary>Reads a model file that content refers to; a broken file throws <see cref="InvalidDataException"/> naming it.</summary>
    public static Model FromFile(string fullPath, ContentLibrary content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return GltfReader.Read(fullPath, content.DisplayPath(fullPath), uri => content.FullPath(RelativeTo(content, fullPath, uri)));
    }

    /// <summary>The content check of a model: the whole file reads and its images decode.</summary>
    public static void Validate(ContentLibrary content, string contentPath)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (var texture in content.Load<Model>(contentPath).Textures) _ = texture.Pixels;
    }

    // A .gltf's buffers and images are named relative to it and must stay under content/ too.
    private static string RelativeTo(ContentLibrary content, string modelPath, string uri)
    {
        var folder = Path.GetRelativePath(content.Root, Path.GetDirectoryName(modelPath)!);
        return Path.Join(folder == "." ? "" : folder, Uri.UnescapeDataString(uri)).Replace('\\', '/');
    }
}

/// <summary>A node of a model: its name, parent (-1 at the top) and rest placement.</summary>
public sealed record ModelNode(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>The joints of a skin (node indices and names) and each joint's inverse bind matrix.</summary>
public sealed record ModelSkin(string Name, int[] JointNodes, string[] JointNames, Matrix4x4[] InverseBindMatrices);
