using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Players;

/// <summary>
/// A rig of three levels: this root follows the target, a pivot below it tilts, and the camera
/// sits inside the pivot.
/// </summary>
public abstract class PivotBasedRigCamera : TargetFollower
{
    /// <summary>The rig's camera (the first among the descendants).</summary>
    protected Transform m_Cam = null!;

    /// <summary>The camera's parent.</summary>
    protected Transform m_Pivot = null!;

    protected override void OnCreate()
    {
        var camera = GetComponentInChildren<Camera>(includeInactive: true)
            ?? throw new InvalidOperationException($"The camera rig '{SceneObject.Path}' has no camera below it");
        m_Cam = camera.Transform;
        m_Pivot = m_Cam.Parent ?? Transform;
    }
}
