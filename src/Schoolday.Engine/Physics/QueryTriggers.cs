namespace Schoolday.Engine.Physics;

/// <summary>Whether a physics query reports trigger volumes.</summary>
public enum QueryTriggers : byte
{
    /// <summary>Trigger volumes are hit like solid colliders.</summary>
    Hit,

    /// <summary>Trigger volumes are passed over.</summary>
    Ignore,
}
