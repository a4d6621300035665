using System.Numerics;

namespace Schoolday.Engine.Input;

/// <summary>Something drawn over the game that keeps the mouse for itself where it stands.</summary>
public interface IPointerCapture
{
    /// <summary>Whether the pointer at this window position (pixels, top-left origin) is its own this frame.</summary>
    bool Captures(Vector2 position);
}
