using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// What a pointer (the mouse or one finger) is doing, handed to pointer receivers. One instance
/// per pointer is reused from frame to frame: read it inside the callback, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>The pointer id of the mouse; fingers use their finger ids.</summary>
    public const int MouseId = -1;

    internal PointerEvent(int pointerId) => PointerId = pointerId;

    public int PointerId { get; internal set; }

    /// <summary>Window pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches turned this frame (positive: away from the player); the mouse only.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top-most element under the pointer that catches it, if any.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object being dragged (the one that received begin drag); null when nothing is.</summary>
    public SceneObject? Dragged { get; internal set; }

    /// <summary>True between begin drag and end drag.</summary>
    public bool IsDragging { get; internal set; }
}
