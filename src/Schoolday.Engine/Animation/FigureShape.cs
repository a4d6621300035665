using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Animation;

/// <summary>Primitive solids a jointed figure is drawn with.</summary>
public enum ShapeKind
{
    /// <summary>A box of Size (x, y, z).</summary>
    Box,

    /// <summary>A sphere (or ellipsoid) of diameters Size.</summary>
    Sphere,

    /// <summary>A capsule along the bone's Y axis: Size.Y long, Size.X wide, Size.Z deep.</summary>
    Capsule,
}

/// <summary>One solid of a figure, placed in a bone's local space.</summary>
public readonly record struct FigureShape(Transform Bone, ShapeKind Kind, Vector3 Size, Vector3 Offset, Color Colour);

/// <summary>
/// The solids that draw the object it sits on: the bare body on the figure's root, a garment's
/// solids on the garment object. A renderer draws every shape of an object that is active in
/// the hierarchy, each at its bone, so switching a garment object off takes it off the figure.
/// </summary>
public sealed class FigureShapes : Component
{
    public List<FigureShape> Shapes { get; } = new();
}
