using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A flat mirror: the rectangle of <see cref="Size"/> in the object's XY plane, facing -Z like a
/// sprite, shows what stands in front of it. Only the window draws the reflection, at a low
/// resolution and only while the mirror is on screen; elsewhere it is a plain description.
/// </summary>
public sealed class Mirror : Behaviour
{
    /// <summary>Width and height of the reflecting rectangle in metres, before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Texels of the reflection along the rectangle's longer side.</summary>
    public int Resolution { get; set; } = 256;

    /// <summary>The glass's colour over the reflection (white: a perfect mirror).</summary>
    public Color Tint { get; set; } = new(0.9f, 0.93f, 0.96f);

    /// <summary>The rectangle's centre in the world.</summary>
    public Vector3 Centre => Transform.Position;

    /// <summary>The way the reflecting side faces, in the world.</summary>
    public Vector3 Facing => -Transform.Forward;

    /// <summary>Half the rectangle's width and height as world vectors along its sides (scale applied).</summary>
    public (Vector3 HalfWidth, Vector3 HalfHeight) HalfSides
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return (Transform.Right * (Size.X * scale.X * 0.5f), Transform.Up * (Size.Y * scale.Y * 0.5f));
        }
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
