using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Packages;
using Schoolday.Scripting;
using Schoolday.Engine.UI;

namespace Schoolday.Engine.Tests.UI;

/// <summary>A world with one canvas, a pointer that tests move, and helpers to build elements.</summary>
internal sealed class UiFixture : WorldFixture
{
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720) : base(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1 })
    {
        World.Screen.Width = width;
        World.Screen.Height = height;
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public UiSystem Ui => World.GetSystem<UiSystem>();

    /// <summary>An element with a rect transform (point anchors at the parent's top-left unless given) and an image.</summary>
    public RectTransform Element(string name, Vector2 position, Vector2 size, Transform? parent = null,
        Vector2? anchor = null, Vector2? pivot = null, bool image = true)
    {
        var obj = World.CreateObject(name, parent ?? Canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchor ?? Vector2.Zero, anchor ?? Vector2.Zero, pivot ?? Vector2.Zero, position, size);
        if (image) obj.AddComponent<Image>();
        return rect;
    }

    public void Frame() => Frames(1);

    // --- the pointer, a frame at a time: the mouse, or a finger when a finger id is given ---

    public void MoveTo(Vector2 position, int pointer = PointerEvent.MouseId)
    {
        if (pointer == PointerEvent.MouseId) Input.PointerMove(position);
        else Input.FingerMove(pointer, position);
        Frame();
    }

    public void Press(Vector2 position, int pointer = PointerEvent.MouseId)
    {
        if (pointer == PointerEvent.MouseId) Input.PointerDown(position);
        else Input.FingerDown(pointer, position);
        Frame();
    }

    public void Release(int pointer = PointerEvent.MouseId)
    {
        if (pointer == PointerEvent.MouseId) Input.PointerUp();
        else Input.FingerUp(pointer);
        Frame();
    }

    public void Click(Vector2 position, int pointer = PointerEvent.MouseId)
    {
        Press(position, pointer);
        Release(pointer);
    }

    /// <summary>Presses at one point, moves to another in a few frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int pointer = PointerEvent.MouseId, int steps = 4)
    {
        Press(from, pointer);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), pointer);
        Release(pointer);
    }

    /// <summary>Turns the mouse wheel by some notches with the mouse at a point, then lays out once more (two frames).</summary>
    public void Wheel(Vector2 at, float notches)
    {
        Input.PointerMove(at);
        Input.TurnWheel(notches);
        Frames(2);
    }
}

/// <summary>Writes every pointer event it receives, with the dragged object's name, to a shared log.</summary>
internal sealed class EventRecorder : Behaviour, IPointerDown, IPointerUp, IPointerClick, IPointerEnter, IPointerExit,
    IBeginDrag, IDrag, IEndDrag, IDrop
{
    public List<string> Log = new();

    private void Write(string what, PointerEvent e) =>
        Log.Add(e.Dragged is null ? $"{Name}.{what}" : $"{Name}.{what}({e.Dragged.Name})");

    public void OnPointerDown(PointerEvent pointer) => Write("down", pointer);
    public void OnPointerUp(PointerEvent pointer) => Write("up", pointer);
    public void OnPointerClick(PointerEvent pointer) => Write("click", pointer);
    public void OnPointerEnter(PointerEvent pointer) => Write("enter", pointer);
    public void OnPointerExit(PointerEvent pointer) => Write("exit", pointer);
    public void OnBeginDrag(PointerEvent pointer) => Write("begin", pointer);
    public void OnDrag(PointerEvent pointer) => Write("drag", pointer);
    public void OnEndDrag(PointerEvent pointer) => Write("end", pointer);
    public void OnDrop(PointerEvent pointer) => Write("drop", pointer);
}
