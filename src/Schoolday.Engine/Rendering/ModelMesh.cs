using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// One drawn part of a model: its triangles in the space of the node that carries it, its
/// material, and for a skinned part four joints and weights a vertex (joints index the skin).
/// </summary>
public sealed class ModelMesh
{
    internal ModelMesh(string name, int node, Mesh mesh, Material material, Color[]? colors, ModelSkin? skin, ushort[]? joints, Vector4[]? weights)
    {
        Name = name;
        Node = node;
        Mesh = mesh;
        Material = material;
        Colors = colors;
        Skin = skin;
        Joints = joints;
        Weights = weights;
    }

    /// <summary>The node's name, with ".N" for a node's second and later parts.</summary>
    public string Name { get; }

    /// <summary>Index of the node that carries the part.</summary>
    public int Node { get; }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>Vertex colours (null when the file has none).</summary>
    public Color[]? Colors { get; }

    /// <summary>The skin that bends the part (null: the part moves rigidly with its node).</summary>
    public ModelSkin? Skin { get; }

    /// <summary>Four skin joint indices a vertex.</summary>
    public ushort[]? Joints { get; }

    /// <summary>The four joints' weights a vertex, summing to one.</summary>
    public Vector4[]? Weights { get; }
}
