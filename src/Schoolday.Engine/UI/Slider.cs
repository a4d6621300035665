using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// A bar filled from the left in proportion to its value between <see cref="minValue"/> and
/// <see cref="maxValue"/>; the value is always kept in that range. With a handle
/// (<see cref="handleSize"/> above 0) the player can drag it. Put an image on the same object as
/// its background: the image is what catches the pointer.
/// </summary>
public sealed class Slider : Selectable, IDrag
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>Runs with the new value whenever the value changes.</summary>
    public readonly EventHook<float> onValueChanged = new();

    public Color fillColor = new(0.3f, 0.75f, 0.35f);
    public Color handleColor = Color.White;

    /// <summary>Diameter of the drag handle in reference pixels; 0: no handle, not draggable.</summary>
    public float handleSize;

    public float minValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>The value, clamped to the range; a change runs <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue => GameMath.InverseLerp(_min, _max, _value);

    /// <summary>Sets the value (clamped) without running the hook.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        float clamped = float.IsNaN(newValue) ? _min : Math.Clamp(newValue, MathF.Min(_min, _max), MathF.Max(_min, _max));
        if (clamped == _value) return;
        _value = clamped;
        if (notify) onValueChanged.Invoke(clamped);
    }

    protected override void Press(PointerEvent pointer) => Follow(pointer);

    public void OnDrag(PointerEvent pointer)
    {
        if (IsPressed && pointer.PointerId == PressingPointer) Follow(pointer);
    }

    private void Follow(PointerEvent pointer)
    {
        if (handleSize <= 0f || !IsInteractable()) return;
        var rect = GetComponent<RectTransform>()?.ScreenRect ?? default;
        if (rect.Width <= 0f) return;
        float t = GameMath.Clamp01((pointer.Position.X - rect.X) / rect.Width);
        value = _min + (_max - _min) * t;
    }
}
