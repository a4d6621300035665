using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Packages.Vehicle;

/// <summary>
/// Keeps the car camera from looking through walls: when a static collider stands between the
/// point the camera looks at and the camera, the camera moves to just in front of it. Moving
/// bodies (the car itself, characters, props) and trigger volumes are passed over.
/// </summary>
public sealed class CarWallClipGuard : Behaviour
{
    /// <summary>How far in front of the wall the camera stops, metres.</summary>
    public float Offset { get; set; } = 0.25f;

    /// <summary>Layers that count as walls.</summary>
    public int WallLayers { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>True when the last step moved the camera in.</summary>
    public bool Guarding { get; private set; }

    /// <summary>Moves <paramref name="camera"/> in front of the nearest wall between it and <paramref name="lookAt"/>.</summary>
    public void Guard(Vector3 lookAt, Transform camera)
    {
        Vector3 toCamera = camera.Position - lookAt;
        float length = toCamera.Length();
        Guarding = false;
        if (length < 1e-4f) return;
        Vector3 direction = toCamera / length;
        var hits = World.GetSystem<PhysicsSystem>().RaycastAll(lookAt, direction, length + Offset, WallLayers, QueryTriggers.Ignore);
        float nearest = float.PositiveInfinity;
        foreach (var hit in hits)
        {
            if (hit.Collider.AttachedRigidBody is null && hit.Distance < nearest) nearest = hit.Distance;
        }
        if (float.IsPositiveInfinity(nearest)) return;
        Guarding = true;
        camera.Position = lookAt + direction * MathF.Max(0f, nearest - Offset);
    }
}
