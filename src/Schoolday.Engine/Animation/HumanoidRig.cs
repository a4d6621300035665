using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Animation;

/// <summary>
/// The bone objects of a jointed figure and their rest pose. Animators and IK solvers find the
/// rig on their object or below it and move its bones; clothes hang on its attachment points.
/// </summary>
public sealed class HumanoidRig : Component
{
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[HumanBones.Count];
    private Vector3 _restHipsPosition;

    /// <summary>
    /// Scale of authored motion for this figure: a clip's root speed and hip offsets are made
    /// for an adult, a child's shorter legs cover proportionally less ground.
    /// </summary>
    public float MotionScale { get; set; } = 1f;

    /// <summary>Container for the hair items (under the head).</summary>
    public Transform? HairPoint { get; set; }

    /// <summary>Container for the tops (under the chest).</summary>
    public Transform? TopPoint { get; set; }

    /// <summary>Container for the trousers (under the hips).</summary>
    public Transform? TrousersPoint { get; set; }

    /// <summary>Container for the shoes (under the hips; each item binds its shapes to both feet).</summary>
    public Transform? ShoesPoint { get; set; }

    /// <summary>The bone's transform, or null when the rig lacks it.</summary>
    public Transform? this[HumanBone bone] => _bones[(int)bone];

    /// <summary>The bone's transform; throws when the rig lacks it.</summary>
    public Transform Bone(HumanBone bone) =>
        _bones[(int)bone] ?? throw new InvalidOperationException($"Rig '{SceneObject.Path}' has no bone {bone}");

    /// <summary>The bone's local rotation in the rest pose.</summary>
    public Quaternion RestRotation(HumanBone bone) => _restRotations[(int)bone];

    /// <summary>The hips' local position in the rest pose.</summary>
    public Vector3 RestHipsPosition => _restHipsPosition;

    /// <summary>Makes <paramref name="bone"/> part of the rig, its current local placement its rest pose.</summary>
    public void SetBone(HumanBone bone, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _bones[(int)bone] = transform;
        _restRotations[(int)bone] = transform.LocalRotation;
        if (bone == HumanBone.Hips) _restHipsPosition = transform.LocalPosition;
    }

    /// <summary>Puts every bone back into its rest pose.</summary>
    public void ResetPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            if (_bones[i] is { } t) t.LocalRotation = _restRotations[i];
        }
        if (_bones[(int)HumanBone.Hips] is { } hips) hips.LocalPosition = _restHipsPosition;
    }

    /// <summary>
    /// The rig on <paramref name="from"/>'s object or below it. A rig read from a file names no
    /// bones: it finds them by name here, the first time something looks for it.
    /// </summary>
    public static HumanoidRig? FindFor(Component from)
    {
        ArgumentNullException.ThrowIfNull(from);
        var rig = from.GetComponentInChildren<HumanoidRig>(includeInactive: true);
        if (rig is not null && Array.TrueForAll(rig._bones, b => b is null)) rig.BindByName();
        return rig;
    }

    /// <summary>Finds the bones under this object by their standard names.</summary>
    public void BindByName()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var found = FindDescendant(Transform, HumanBones.NameOf((HumanBone)i));
            if (found is not null) SetBone((HumanBone)i, found);
        }
    }

    private static Transform? FindDescendant(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            var below = FindDescendant(child, name);
            if (below is not null) return below;
        }
        return null;
    }
}
