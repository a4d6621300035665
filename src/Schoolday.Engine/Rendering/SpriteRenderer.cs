using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A flat picture in the world: a texture tinted by a colour on a quad in the object's XY plane
/// (facing -Z, like a sign seen from the front), or turned towards the camera as a billboard.
/// A transparent colour hides it.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    /// <summary>The picture; null draws a plain quad of the colour.</summary>
    public Texture? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in metres before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Always face the camera instead of lying in the object's plane.</summary>
    public bool Billboard { get; set; }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
