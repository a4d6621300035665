using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A lamp: light that spreads from the object's position in every direction and fades out to
/// nothing at <see cref="Range"/>. Cheap by design: it casts no shadows, and the renderer lights
/// each view with the few nearest ones it sees.
/// </summary>
public sealed class PointLight : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier of the colour at the lamp (1: full).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Metres from the lamp at which its light has faded out.</summary>
    public float Range { get; set; } = 5f;

    /// <summary>Where the light comes from, in the world.</summary>
    public Vector3 Position => Transform.Position;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
