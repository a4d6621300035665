namespace Schoolday.Game.Interaction;

/// <summary>How taps on the scene are read.</summary>
public enum Device
{
    /// <summary>Mouse: the primary button going down is a tap.</summary>
    DeskTop = 0,

    /// <summary>Touch: a finger touching down is a tap.</summary>
    Mobile = 1,
}
