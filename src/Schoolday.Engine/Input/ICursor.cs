namespace Schoolday.Engine.Input;

/// <summary>
/// The desktop mouse cursor. Locked, it stays in the window and only its movement is reported
/// (for turning the camera); shown or hidden, it is drawn or not. The window host implements it;
/// without a window <see cref="CursorState"/> only remembers what was asked.
/// </summary>
public interface ICursor
{
    bool Locked { get; set; }

    bool Visible { get; set; }
}

/// <summary>A cursor with no device behind it: it keeps the lock and visibility it was given.</summary>
public sealed class CursorState : ICursor
{
    public bool Locked { get; set; }

    public bool Visible { get; set; } = true;
}
