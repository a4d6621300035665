using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Packages.IK;

/// <summary>Where one hand of a biped IK solver goes, and how strongly.</summary>
public sealed class HandEffector
{
    /// <summary>The hand's goal: its position, and its rotation for the hand bone.</summary>
    public Transform? Target { get; set; }

    /// <summary>0 keeps the animated hand position, 1 puts the hand on the target.</summary>
    public float PositionWeight { get; set; }

    /// <summary>0 keeps the animated hand rotation, 1 gives the hand the target's rotation.</summary>
    public float RotationWeight { get; set; }

    /// <summary>Direction (in the character's space) the elbow bends towards when the arm is straight.</summary>
    public Vector3 BendHint { get; set; } = new(0f, -0.3f, -1f);
}
