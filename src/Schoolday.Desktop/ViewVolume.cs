using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// A camera's view as the renderer tests objects against it: whether a bounding sphere reaches
/// into the view, and how many pixels across it shows.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye, _right, _up, _forward;
    private readonly float _near, _far;
    // Unit normals of the side planes in camera space, as (outward x or y, inward z) pairs.
    private readonly float _sideX, _sideZ, _topY, _topZ;
    private readonly float _pixelsPerUnit;

    /// <summary>The camera's position.</summary>
    public Vector3 Eye => _eye;

    /// <summary>The direction the camera looks in.</summary>
    public Vector3 Forward => _forward;

    public ViewVolume(Camera camera, int screenHeight)
        : this(camera.Transform.Position, camera.Transform.Rotation, camera.NearClipPlane, camera.FarClipPlane,
            HalfHeight(camera) * camera.Aspect, HalfHeight(camera), screenHeight)
    {
    }

    private static float HalfHeight(Camera camera) => MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);

    /// <summary>
    /// A view from <paramref name="eye"/> turned by <paramref name="rotation"/>, reaching
    /// <paramref name="tanX"/> and <paramref name="tanY"/> to each side per metre ahead, drawn
    /// <paramref name="screenHeight"/> pixels high.
    /// </summary>
    public ViewVolume(Vector3 eye, Quaternion rotation, float near, float far, float tanX, float tanY, int screenHeight)
    {
        _eye = eye;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _near = near;
        _far = far;
        float lengthX = MathF.Sqrt(1f + tanX * tanX), lengthY = MathF.Sqrt(1f + tanY * tanY);
        (_sideX, _sideZ) = (1f / lengthX, tanX / lengthX);
        (_topY, _topZ) = (1f / lengthY, tanY / lengthY);
        _pixelsPerUnit = screenHeight * 0.5f / tanY;
    }

    /// <summary>
    /// True when the sphere reaches into the view; <paramref name="pixels"/> is then its diameter
    /// on screen (infinite when the camera is inside it).
    /// </summary>
    public bool Sees(Vector3 centre, float radius, out float pixels)
    {
        Vector3 offset = centre - _eye;
        float z = Vector3.Dot(offset, _forward);
        pixels = float.PositiveInfinity;
        if (z + radius < _near || z - radius > _far) return false;
        float x = MathF.Abs(Vector3.Dot(offset, _right)), y = MathF.Abs(Vector3.Dot(offset, _up));
        if (x * _sideX - z * _sideZ > radius || y * _topY - z * _topZ > radius) return false;
        if (z > radius) pixels = 2f * radius * _pixelsPerUnit / z;
        return true;
    }

    /// <summary>The bounding sphere of a mesh placed by a local-to-world matrix.</summary>
    public static (Vector3 Centre, float Radius) Bounds(Mesh mesh, in Matrix4x4 localToWorld)
    {
        Vector3 centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, localToWorld);
        float scale = MathF.Max(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared()),
            new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared());
        return (centre, MathF.Sqrt(scale) * (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f);
    }
}
