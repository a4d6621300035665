using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.Animation;

/// <summary>
/// The meshes and materials the figures of a world share, so that the window draws every solid
/// of one kind and colour in one instanced batch: one unit box and one unit sphere (a solid's
/// size is its object's scale), one capsule per length-to-width ratio, one material per colour.
/// The round solids carry a coarse stand-in for figures far away and for their shadows.
/// </summary>
public sealed class FigureParts : WorldSystem
{
    private readonly Mesh _box = Mesh.Box();
    private readonly Mesh _sphere = Mesh.Sphere(0.5f, rings: 10, slices: 14).WithLowDetail(Mesh.Sphere(0.5f, rings: 4, slices: 6));
    private readonly Dictionary<int, Mesh> _capsules = new();
    private readonly Dictionary<Color, Material> _materials = new();
    private Mesh? _slimmingBox;

    /// <summary>
    /// A unit box with the blend shape "Slim", which narrows it to 80 % of its width and 88 % of
    /// its depth: a body that tight clothes cover without the skin showing through.
    /// </summary>
    public Mesh SlimmingBox => _slimmingBox ??= MakeSlimmingBox();

    /// <summary>The shared mesh of a solid and the scale that gives it <paramref name="size"/>.</summary>
    public Mesh MeshOf(ShapeKind kind, Vector3 size, out Vector3 scale)
    {
        // A capsule no longer than it is wide is a ball.
        if (kind != ShapeKind.Capsule || size.Y <= size.X)
        {
            scale = size;
            return kind == ShapeKind.Box ? _box : _sphere;
        }
        // A unit-wide capsule of the solid's proportions keeps its caps round when scaled by its width.
        float width = MathF.Max(size.X, 1e-4f);
        int ratio = (int)MathF.Round(size.Y / width * 100f);
        if (!_capsules.TryGetValue(ratio, out var capsule))
        {
            float height = ratio / 100f;
            capsule = Mesh.Capsule(0.5f, height, slices: 10, capRings: 3).WithLowDetail(Mesh.Capsule(0.5f, height, slices: 6, capRings: 1));
            _capsules.Add(ratio, capsule);
        }
        scale = new Vector3(width, width, size.Z);
        return capsule;
    }

    /// <summary>The shared material of a colour.</summary>
    public Material MaterialOf(Color colour)
    {
        if (!_materials.TryGetValue(colour, out var material))
        {
            material = new Material(colour);
            _materials.Add(colour, material);
        }
        return material;
    }

    private static Mesh MakeSlimmingBox()
    {
        var box = Mesh.Box();
        var offsets = new Vector3[box.Vertices.Length];
        for (int i = 0; i < offsets.Length; i++) offsets[i] = box.Vertices[i] * new Vector3(-0.2f, 0f, -0.12f);
        box.AddBlendShape("Slim", offsets);
        return box;
    }
}
