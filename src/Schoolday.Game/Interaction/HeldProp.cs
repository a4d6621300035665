using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Keeps a prop in a character's hand: after the frame's animation it follows the hand bone of
/// <see cref="Holder"/>, at <see cref="Offset"/> and turned by <see cref="Turn"/> (Euler degrees)
/// in the hand's own space. A toothbrush, a slice of pizza, a bag, a book or a cup. With
/// <see cref="HeldWhile"/> set, the prop is drawn only while that object is active (the action
/// that holds it), so it never hangs in the air before or after.
/// </summary>
public sealed class HeldProp : Behaviour
{
    private readonly List<MeshRenderer> _renderers = new();
    private bool _shown = true;

    /// <summary>Whose hand holds the prop.</summary>
    public Animator? Holder;

    /// <summary>Which hand (or other bone) holds it.</summary>
    public HumanBone Hand = HumanBone.RightHand;

    /// <summary>Where the prop sits in the hand's space, in metres.</summary>
    public Vector3 Offset;

    /// <summary>How the prop is turned in the hand, in Euler degrees.</summary>
    public Vector3 Turn;

    /// <summary>The prop shows only while this object is active in the scene; none: always.</summary>
    public SceneObject? HeldWhile;

    protected override void OnEnable()
    {
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        // Every renderer takes the state now, whatever the last one was.
        _shown = !Held;
        Show(Held);
    }

    protected override void OnAfterFrame()
    {
        bool held = Held;
        Show(held);
        var bone = Holder?.Rig?[Hand];
        if (bone is null || !held) return;
        Transform.SetPositionAndRotation(bone.TransformPoint(Offset), bone.Rotation * GameMath.Euler(Turn));
    }

    private bool Held => HeldWhile is null || HeldWhile.ActiveInHierarchy;

    private void Show(bool shown)
    {
        if (shown == _shown) return;
        _shown = shown;
        foreach (var renderer in _renderers) renderer.Enabled = shown;
    }
}
