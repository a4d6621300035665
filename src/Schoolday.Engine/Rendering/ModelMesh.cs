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
        _coarser = new Lazy<int[]?>(Coarser);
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

    /// <summary>Parts with fewer triangles than this have no coarser stand-in: it would save too little.</summary>
    public const int CoarsenFrom = 200;

    /// <summary>The share of the part's triangles its coarser stand-in keeps.</summary>
    public const float CoarserShare = 0.3f;

    private readonly Lazy<int[]?> _coarser;

    /// <summary>
    /// The part's triangles thinned to about <see cref="CoarserShare"/> over its own vertices (see
    /// <see cref="MeshSimplifier"/>): the window's stand-in for a skinned part in the sun's shadow
    /// map and far away, where clothes thinned apart from the body under them cannot be told from
    /// the whole. Worked out on first use, so a headless run never pays for it; null for small parts.
    /// </summary>
    public int[]? CoarserTriangles => _coarser.Value;

    private int[]? Coarser() =>
        Mesh.TriangleCount < CoarsenFrom ? null : MeshSimplifier.Simplify(Mesh.Vertices, Mesh.Indices, CoarserShare);
}
