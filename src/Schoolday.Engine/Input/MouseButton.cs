/*
 * Numbers the mouse buttons 0 to 2, the indexes into InputState's three-element held-state arrays.
 */
namespace Schoolday.Engine.Input;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
