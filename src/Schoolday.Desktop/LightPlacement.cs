using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// Where the sun's box stands for a camera: turned along the light, around the sphere that holds
/// what the camera sees within the shadow distance, with that sphere's centre snapped to whole
/// texels across the light so that shadow edges keep still while the camera moves. Positions
/// across and along the light are in the light's frame (its +Z along the light).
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

    /// <summary>
    /// The same box widened by <paramref name="margin"/> texels on every side and as many metres
    /// deeper at each end, on the same texel grid.
    /// </summary>
    public LightPlacement Widened(int margin) =>
        this with { Radius = Radius * (Texels + 2 * margin) / Texels, Texels = Texels + 2 * margin };

    /// <summary>
    /// Whether this box lies inside <paramref name="wide"/> (a box <see cref="Widened"/> by
    /// <paramref name="margin"/> texels from one on the same grid and light).
    /// </summary>
    public bool LiesWithin(in LightPlacement wide, int margin)
    {
        float texel = Texel;
        int dx = (int)MathF.Round((Centre.X - wide.Centre.X) / texel), dy = (int)MathF.Round((Centre.Y - wide.Centre.Y) / texel);
        return wide.Rotation == Rotation && wide.Texels == Texels + 2 * margin && MathF.Abs(wide.Texel - texel) <= texel * 1e-5f
            && Math.Abs(dx) <= margin && Math.Abs(dy) <= margin && MathF.Abs(Along - wide.Along) <= margin * texel;
    }

    /// <summary>
    /// The light's view and orthographic projection for a box with this one's square, its near side
    /// at <paramref name="near"/> and <paramref name="depth"/> deep.
    /// </summary>
    public (Matrix4x4 View, Matrix4x4 Projection) Matrices(float near, float depth)
    {
        Vector3 eye = Vector3.Transform(new Vector3(Centre, near), Rotation);
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));
        var projection = new Matrix4x4(
            1f / Radius, 0f, 0f, 0f,
            0f, 1f / Radius, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            0f, 0f, -1f, 1f);
        return (view, projection);
    }
}
