namespace Schoolday.Engine.Rendering;

/// <summary>
/// One shared mesh per primitive shape, so every renderer of a shape batches with the others.
/// The round shapes carry coarser stand-ins for when they are small on screen and for the
/// shadow map, where their full ring count costs triangles nobody sees.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> Box = new(() => Mesh.Box());
    private static readonly Lazy<Mesh> Plane = new(() => Mesh.Plane(1f, 1f));
    private static readonly Lazy<Mesh> Sphere = new(() =>
        Mesh.Sphere().WithLowDetail(Mesh.Sphere(rings: 8, slices: 12).WithLowDetail(Mesh.Sphere(rings: 5, slices: 8))));
    private static readonly Lazy<Mesh> Capsule = new(() => Mesh.Capsule().WithLowDetail(Mesh.Capsule(slices: 8, capRings: 2)));
    private static readonly Lazy<Mesh> Cylinder = new(() => Mesh.Cylinder().WithLowDetail(Mesh.Cylinder(slices: 8)));

    /// <summary>The shared mesh of a shape; null for <see cref="PrimitiveShape.None"/>.</summary>
    public static Mesh? Get(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box.Value,
        PrimitiveShape.Plane => Plane.Value,
        PrimitiveShape.Sphere => Sphere.Value,
        PrimitiveShape.Capsule => Capsule.Value,
        PrimitiveShape.Cylinder => Cylinder.Value,
        _ => null,
    };
}
