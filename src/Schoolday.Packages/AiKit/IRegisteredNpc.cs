using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Packages.AiKit;

/// <summary>What the NPC registry needs of a character: where it is, its side, and how to hand it a target.</summary>
public interface IRegisteredNpc
{
    /// <summary>The character's transform.</summary>
    Transform Transform { get; }

    /// <summary>The character's faction; characters of another faction are each other's targets.</summary>
    int Faction { get; }

    /// <summary>Height above the character's origin at which others look at it.</summary>
    float EyeHeight { get; }

    /// <summary>Enabled and active: only such characters are handed out as targets.</summary>
    bool IsActiveAndEnabled { get; }

    /// <summary>
    /// Makes <paramref name="target"/> the character's target (<paramref name="targetNpc"/> when it
    /// is another registered character), looked at <paramref name="targetEyeHeight"/> above its origin.
    /// </summary>
    void TakeTarget(Transform target, IRegisteredNpc? targetNpc, float targetEyeHeight, Vector3 aimPoint);
}
