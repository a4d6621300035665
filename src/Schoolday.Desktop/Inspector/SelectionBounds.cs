/*
 * Gathers the colliders and mesh renderers of an object and its children and grows one
 * axis-aligned box over those in use. The lists are kept between calls and refilled by each.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop.Inspector;

/// <summary>The world-space box round an object and its children: their colliders and drawn meshes.</summary>
internal sealed class SelectionBounds
{
    private readonly List<Collider> _colliders = new();
    private readonly List<MeshRenderer> _renderers = new();

    public bool TryGet(SceneObject obj, out Vector3 min, out Vector3 max)
    {
        // Starts inside out, so the first point taken in sets both ends.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var colliders = _colliders;
        var renderers = _renderers;
        colliders.Clear();
        renderers.Clear();
        obj.GetComponentsInChildren(colliders);
        obj.GetComponentsInChildren(renderers);
        foreach (var collider in colliders)
        {
            if (!collider.IsInSimulation) continue;
            var (cMin, cMax) = collider.Bounds;
            min = Vector3.Min(min, cMin);
            max = Vector3.Max(max, cMax);
        }
        foreach (var renderer in renderers)
        {
            if (renderer.DrawnMesh is not { } mesh || !renderer.IsActiveAndEnabled) continue;
            var toWorld = renderer.Placement.LocalToWorld;
            // Turning a mesh can make any corner of its local box the outermost, so all eight are
            // transformed.
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, toWorld);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // With nothing taken in, min.X is still float.MaxValue, so the result is false and the box
        // holds no usable values.
        return min.X <= max.X;
    }
}
