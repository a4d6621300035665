using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A perspective view from the object's position along its +Z. The enabled camera with the
/// highest <see cref="Depth"/> renders the frame. Screen points are window pixels from the
/// top-left corner of <see cref="World.Screen"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Among enabled cameras, the highest depth renders.</summary>
    public float Depth { get; set; }

    /// <summary>Colour behind everything drawn (the sky).</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.93f);

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public static Camera? FindMain(World world)
    {
        var cameras = world.GetSystem<RenderSystem>().Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].CompareTag(MainCameraTag)) return cameras[i];
        }
        return null;
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => World.Screen.Height > 0 ? (float)World.Screen.Width / World.Screen.Height : 1f;

    /// <summary>World to camera space (x right, y up, z forward), scale ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space for this left-handed world: depth runs from -1 at the near plane
    /// to 1 at the far plane, and w is the distance along the view.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * GameMath.Deg2Rad * 0.5f);
            float near = NearClipPlane, far = FarClipPlane;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + near) / (far - near), 1f,
                0f, 0f, -2f * far * near / (far - near), 0f);
        }
    }

    /// <summary>The ray from the near plane through a screen point (window pixels, top-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Screen;
        float ndcX = 2f * screenPoint.X / screen.Width - 1f;
        float ndcY = 1f - 2f * screenPoint.Y / screen.Height;
        float tanHalf = MathF.Tan(FieldOfView * GameMath.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(local * NearClipPlane, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>Window pixels (top-left origin) of a world point; z is its distance along the view (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 view = Vector3.Transform(worldPoint, ViewMatrix);
        var screen = World.Screen;
        if (MathF.Abs(view.Z) < 1e-6f) return new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, view.Z);
        float tanHalf = MathF.Tan(FieldOfView * GameMath.Deg2Rad * 0.5f);
        float ndcX = view.X / (view.Z * tanHalf * Aspect);
        float ndcY = view.Y / (view.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, view.Z);
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>().Remove(this);
}
