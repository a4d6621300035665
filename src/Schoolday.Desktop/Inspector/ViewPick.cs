using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop.Inspector;

/// <summary>
/// What a click into the 3D view points at: the nearest drawn mesh whose box the ray through the
/// pixel enters (each box in the mesh's own space, so turned furniture picks tightly). People are
/// many meshes on one rig, and the figure, not an arm, is what a developer means: a hit under an
/// animated object picks that object.
/// </summary>
internal static class ViewPick
{
    public static SceneObject? At(World world, Camera camera, Vector2 pixel)
    {
        var ray = camera.ScreenPointToRay(pixel);
        MeshRenderer? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        var renderers = world.GetSystem<RenderSystem>().MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled || renderer.DrawnMesh is not { } mesh) continue;
            if (!Matrix4x4.Invert(renderer.Placement.LocalToWorld, out var toLocal)) continue;
            Vector3 origin = Vector3.Transform(ray.Origin, toLocal);
            Vector3 direction = Vector3.TransformNormal(ray.Direction, toLocal);
            // The same ray parameter in both spaces: distances along the world ray compare.
            if (Enters(origin, direction, mesh.BoundsMin, mesh.BoundsMax, out float distance) && distance < nearestDistance)
            {
                nearest = renderer;
                nearestDistance = distance;
            }
        }
        if (nearest is null) return null;
        return nearest.GetComponentInParent<Animator>()?.SceneObject ?? nearest.SceneObject;
    }

    // Slab test: where the ray first enters the box, when it does in front of its origin.
    private static bool Enters(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float distance)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
            {
                distance = 0f;
                return false;
            }
        }
        distance = near;
        return true;
    }
}
