using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>The sun: light that shines along the object's +Z everywhere, with a colour and an intensity.</summary>
public sealed class DirectionalLight : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier of the colour (1: full).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The world direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
