using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Engine.UI;

/// <summary>
/// Clicks the button on the same object when a virtual input button goes down (a gamepad's
/// "Action"), while the button is shown and can be pressed.
/// </summary>
public sealed class ButtonShortcut : Behaviour
{
    /// <summary>The virtual button that clicks it.</summary>
    public string buttonName = "Action";

    private Button _button = null!;

    protected internal override void OnCreate() =>
        _button = GetComponent<Button>() ?? throw new InvalidOperationException($"ButtonShortcut on '{SceneObject.Path}' needs a Button on the same object");

    protected internal override void OnFrame()
    {
        if (World.Input.GetButtonDown(buttonName) && _button.IsInteractable()) _button.onClick.Invoke();
    }
}
