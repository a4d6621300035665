using Schoolday.Engine.Core;

namespace Schoolday.Engine.Input;

/// <summary>Feeds the input devices at the start of a frame: the window host, an input script or a test.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="input"/> (keys held, pointer, touches).</summary>
    void Poll(InputState input, World world);
}
