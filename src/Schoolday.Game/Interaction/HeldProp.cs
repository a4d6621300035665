using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Keeps a prop in a character's hand: after the frame's animation it follows the hand bone of
/// <see cref="Holder"/>, at <see cref="Offset"/> and turned by <see cref="Turn"/> (Euler degrees)
/// in the hand's own space. A toothbrush, a slice of pizza, a bag, a book or a cup.
/// </summary>
public sealed class HeldProp : Behaviour
{
    /// <summary>Whose hand holds the prop.</summary>
    public Animator? Holder;

    /// <summary>Which hand (or other bone) holds it.</summary>
    public HumanBone Hand = HumanBone.RightHand;

    /// <summary>Where the prop sits in the hand's space, in metres.</summary>
    public Vector3 Offset;

    /// <summary>How the prop is turned in the hand, in Euler degrees.</summary>
    public Vector3 Turn;

    protected override void OnAfterFrame()
    {
        var bone = Holder?.Rig?[Hand];
        if (bone is null) return;
        Transform.SetPositionAndRotation(bone.TransformPoint(Offset), bone.Rotation * GameMath.Euler(Turn));
    }
}
