using System.Numerics;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// Draws a box with rounded edges at its true size (the transform's scale stays 1, so the
/// rounding keeps its radius): furniture, fittings and props that a model may later replace.
/// Pieces of the same size and radius share one mesh.
/// </summary>
public sealed class RoundedBoxRenderer : MeshRenderer
{
    private Vector3 _size = Vector3.One;
    private float _radius = 0.03f;

    /// <summary>The box's size in metres.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Mesh = null; }
    }

    /// <summary>How far the edges are rounded, in metres (at most half the smallest side).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; Mesh = null; }
    }

    protected internal override void OnEnable()
    {
        Mesh ??= RoundedBox.Get(_size, _radius);
        base.OnEnable();
    }
}
