namespace Schoolday.Engine.Rendering;

/// <summary>The unit primitives a mesh renderer can draw without a mesh file; the transform's scale sizes them.</summary>
public enum PrimitiveShape
{
    None,
    /// <summary>A 1 m cube.</summary>
    Box,
    /// <summary>A 1 m square facing up.</summary>
    Plane,
    /// <summary>A sphere 1 m across.</summary>
    Sphere,
    /// <summary>A capsule 1 m across and 2 m tall.</summary>
    Capsule,
    /// <summary>A cylinder 1 m across and 2 m tall.</summary>
    Cylinder,
}
