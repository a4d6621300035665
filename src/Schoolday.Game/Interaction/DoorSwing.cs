using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>
/// A door leaf on its hinge: the object stands at the hinge and turns about its up axis between
/// shut (the rotation it was placed with) and <see cref="OpenAngle"/> degrees open, eased over
/// <see cref="Seconds"/>. Hooks open it when the player uses it; a level can shut it at its start.
/// </summary>
public sealed class DoorSwing : Behaviour
{
    private Quaternion _shut;
    private float _openness;
    private float _target;

    /// <summary>How far the door turns when open, in degrees (negative swings the other way).</summary>
    public float OpenAngle = 95f;

    /// <summary>How long a full swing takes, in seconds.</summary>
    public float Seconds = 0.7f;

    /// <summary>Whether the door stands open when the scene starts.</summary>
    public bool StartOpen;

    /// <summary>0 shut, 1 fully open.</summary>
    public float Openness => _openness;

    protected override void OnCreate()
    {
        _shut = Transform.LocalRotation;
        _openness = _target = StartOpen ? 1f : 0f;
        Apply();
    }

    /// <summary>Swings the door open.</summary>
    public void Open() => _target = 1f;

    /// <summary>Swings the door shut.</summary>
    public void Close() => _target = 0f;

    /// <summary>Shuts the door at once, without a swing (a level that starts behind it).</summary>
    public void Shut()
    {
        _openness = _target = 0f;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_openness == _target) return;
        float step = Seconds > 0f ? World.Time.FrameDeltaTime / Seconds : 1f;
        _openness = GameMath.MoveTowards(_openness, _target, step);
        Apply();
    }

    private void Apply()
    {
        // Eased at both ends, like a door pushed and coming to rest.
        float eased = _openness * _openness * (3f - 2f * _openness);
        Transform.LocalRotation = _shut * Quaternion.CreateFromAxisAngle(Vector3.UnitY, OpenAngle * eased * (MathF.PI / 180f));
    }
}
