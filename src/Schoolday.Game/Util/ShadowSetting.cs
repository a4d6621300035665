using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Util;

/// <summary>A one-shot building tool: applies one shadow setting to every mesh below it, then removes itself.</summary>
public sealed class ShadowSetting : Behaviour
{
    public ShadowCasting shadowCasting = ShadowCasting.On;
    public bool ReciveShadow = true;

    public void SetSettings()
    {
        var meshes = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (var mesh in meshes)
        {
            mesh.ShadowCasting = shadowCasting;
            mesh.ReceiveShadows = ReciveShadow;
        }
        World.DestroyComponent(this);
    }
}
