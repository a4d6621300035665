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

/// <summary>One solid of a figure or a garment, placed in a bone's local space.</summary>
public readonly record struct FigureShape(Transform Bone, ShapeKind Kind, Vector3 Size, Vector3 Offset, Color Colour);
