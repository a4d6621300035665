using Schoolday.Engine.Input;

namespace Schoolday.Engine.UI;

/// <summary>An on-screen control that holds a virtual input button ("Run", "Jump") while pressed.</summary>
public sealed class HoldButton : Selectable
{
    /// <summary>The virtual button this control holds.</summary>
    public string buttonName = "Jump";

    private string? _held;

    protected override void Press(PointerEvent pointer)
    {
        _held = buttonName;
        World.Input.SetVirtualButton(_held, true);
    }

    protected override void Release()
    {
        if (_held is null) return;
        World.Input.SetVirtualButton(_held, false);
        _held = null;
    }
}
