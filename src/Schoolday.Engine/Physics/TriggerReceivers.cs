namespace Schoolday.Engine.Physics;

// Components implement these to hear about trigger volumes. Every live behaviour of both objects
// of a pair that implements the receiver is called, after the physics step that found the change.

/// <summary>A collider entered one of this object's trigger volumes, or this object entered another's.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}

/// <summary>A collider left one of this object's trigger volumes, or this object left another's.</summary>
public interface ITriggerLeave
{
    void OnTriggerLeave(Collider other);
}
