using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Services;

/// <summary>
/// The label on an on-screen button that says what presses it on the device the player used
/// last: the key bound to the action, or the gamepad's face button. It follows a rebinding and a
/// change of language at once.
/// </summary>
public sealed class InputPrompt : Behaviour
{
    /// <summary>The keyboard action the button stands for ("Jump", "Run", "Action", ...).</summary>
    public string action = KeyBindings.Action;

    private TextLabel _label = null!;
    private InputDevice _shownDevice;
    private Key _shownKey = Key.None;
    private int _shownLanguage = -1;

    protected override void OnCreate() =>
        _label = GetComponent<TextLabel>() ?? throw new InvalidOperationException($"InputPrompt on '{SceneObject.Path}' needs a TextLabel on the same object");

    protected override void OnEnable()
    {
        _shownKey = Key.None;
        Show();
    }

    protected override void OnFrame() => Show();

    private void Show()
    {
        var input = World.Input;
        var device = input.LastDevice;
        var key = input.Bindings.KeyOf(action);
        var strings = Strings.Of(World);
        if (device == _shownDevice && key == _shownKey && strings.Version == _shownLanguage) return;
        _shownDevice = device;
        _shownKey = key;
        _shownLanguage = strings.Version;
        _label.text = device == InputDevice.Gamepad ? SettingsText.PadButtonName(action) ?? "" : SettingsText.KeyName(strings, key);
    }
}
