namespace Schoolday.Engine.UI;

// Components implement these to receive pointer events. An event goes to the top-most element
// under the pointer that catches it, or to the nearest ancestor that implements the receiver;
// every live component of that object that implements it is called.

/// <summary>The pointer went down on the element.</summary>
public interface IPointerDown
{
    void OnPointerDown(PointerEvent pointer);
}

/// <summary>The pointer that went down on the element was released (anywhere).</summary>
public interface IPointerUp
{
    void OnPointerUp(PointerEvent pointer);
}

/// <summary>The pointer went down and came up on the element without dragging.</summary>
public interface IPointerClick
{
    void OnPointerClick(PointerEvent pointer);
}

/// <summary>The pointer moved onto the element or one of its children.</summary>
public interface IPointerEnter
{
    void OnPointerEnter(PointerEvent pointer);
}

/// <summary>The pointer left the element and its children.</summary>
public interface IPointerExit
{
    void OnPointerExit(PointerEvent pointer);
}

/// <summary>A press on the element moved far enough to start a drag.</summary>
public interface IBeginDrag
{
    void OnBeginDrag(PointerEvent pointer);
}

/// <summary>The pointer dragging the element moved (also sent once when the drag begins).</summary>
public interface IDrag
{
    void OnDrag(PointerEvent pointer);
}

/// <summary>The drag of the element ended; sent after the drop.</summary>
public interface IEndDrag
{
    void OnEndDrag(PointerEvent pointer);
}

/// <summary>A dragged object (<see cref="PointerEvent.Dragged"/>) was released over the element.</summary>
public interface IDrop
{
    void OnDrop(PointerEvent pointer);
}

/// <summary>The mouse wheel turned while the pointer was over the element (<see cref="PointerEvent.ScrollDelta"/>).</summary>
public interface IScroll
{
    void OnScroll(PointerEvent pointer);
}
