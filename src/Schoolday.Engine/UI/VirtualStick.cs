using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Engine.UI;

/// <summary>
/// An on-screen stick: the pointer's offset from the element's centre, up to
/// <see cref="movementRange"/>, feeds two virtual axes (screen up is a positive vertical value).
/// Put an image on the object to catch the pointer; an optional knob follows the offset.
/// </summary>
public sealed class VirtualStick : Behaviour, IPointerDown, IDrag, IPointerUp
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    /// <summary>Offset in reference pixels that gives a full axis value.</summary>
    public float movementRange = 60f;

    /// <summary>A child element moved with the stick (optional).</summary>
    public RectTransform? knob;

    private int _pointer;
    private bool _held;

    /// <summary>The current stick value, each axis -1 to 1.</summary>
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (_held) return;
        _held = true;
        _pointer = pointer.PointerId;
        Follow(pointer.Position);
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (_held && pointer.PointerId == _pointer) Follow(pointer.Position);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (_held && pointer.PointerId == _pointer) Release();
    }

    protected internal override void OnDisable() => Release();

    private void Follow(Vector2 screenPosition)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null || movementRange <= 0f) return;
        float pixels = movementRange * NonZero(Transform.LossyScale.X);
        var offset = (screenPosition - rect.ScreenCenter) / pixels;
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        Apply(offset);
    }

    private void Release()
    {
        if (!_held) return;
        _held = false;
        Apply(Vector2.Zero);
    }

    private void Apply(Vector2 offset)
    {
        Value = new Vector2(offset.X, -offset.Y);
        World.Input.SetVirtualAxis(horizontalAxis, Value.X);
        World.Input.SetVirtualAxis(verticalAxis, Value.Y);
        if (knob is not null) knob.anchoredPosition = offset * movementRange;
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;
}
