namespace Schoolday.Engine.Rendering;

/// <summary>Whether a mesh casts a shadow from the sun, and whether it is drawn at all.</summary>
public enum ShadowCasting
{
    Off,
    On,
    /// <summary>Casts from both sides of its faces.</summary>
    TwoSided,
    /// <summary>Casts a shadow but is not drawn itself.</summary>
    ShadowsOnly,
}
