namespace Schoolday.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode : byte
{
    /// <summary>A force in newtons acting over this physics step (divided by the mass).</summary>
    Force,

    /// <summary>An acceleration acting over this physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum (divided by the mass).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
