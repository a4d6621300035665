using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// Where the sun's box stands for a camera: turned along the light, around the sphere that holds
/// what the camera sees within the shadow distance, with that sphere's centre snapped to whole
/// texels across the light so that shadow edges keep still while the camera moves.
/// </summary>
internal readonly record struct LightPlacement(Quaternion Rotation, Vector2 Centre, float Along, float Radius, int Texels)
{
    /// <summary>Width of one texel in metres.</summary>
    public float Texel => 2f * Radius / Texels;

    /// <summary>The near side of the box along the light: casters up to the sphere's diameter towards the sun still throw shadows into it.</summary>
    public float Near => Along - 2f * Radius;

    /// <summary>Depth of the box along the light.</summary>
    public float Depth => 4f * Radius;

    public static LightPlacement Around(Camera camera, Vector3 lightDirection, float distance, int texels)
    {
        var (along, radius) = ShadowMap.ReachSphere(camera, distance);
        Vector3 centre = camera.Transform.Position + camera.Transform.Forward * along;
        Quaternion rotation = Engine.Core.GameMath.LookRotation(lightDirection, MathF.Abs(lightDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Vector3 local = Vector3.Transform(centre, Quaternion.Conjugate(rotation));
        float texel = 2f * radius / texels;
        var snapped = new Vector2(MathF.Round(local.X / texel) * texel, MathF.Round(local.Y / texel) * texel);
        return new LightPlacement(rotation, snapped, local.Z, radius, texels);
    }
}
