/*
 * Both operations first gather the matching components into a list, inactive objects included, and
 * only then add or destroy colliders, so the search is over before anything changes.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Util;

/// <summary>A one-shot building tool: gives every mesh below it a mesh collider, or removes all colliders, then removes itself.</summary>
public sealed class GenerateColliders : Behaviour
{
    public void GanerateColliders()
    {
        var meshes = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (var mesh in meshes)
        {
            var obj = mesh.SceneObject;
            // A collider of any type counts, so an object keeps the one it has and a repeated run
            // adds no second one.
            if (obj.GetComponent<Collider>() is not null) continue;
            obj.AddComponent<MeshCollider>();
            World.Log.Info("Add MeshCollider To Object Named " + obj.Name);
        }
        World.DestroyComponent(this);
    }

    public void RemoveColliders()
    {
        // Gathered by the base type, so colliders that GanerateColliders did not add are destroyed
        // too.
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var collider in colliders) World.DestroyComponent(collider);
        World.DestroyComponent(this);
    }
}
