using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Flow;

/// <summary>
/// Makes back (Escape) press the button it sits on, for screens whose way back is a button. It
/// acts on the release of a press that began on this screen, so the press that opened the
/// screen never goes on to leave it, and the next screen never sees the key still held. While a
/// scene loads, or while the button cannot be pressed, back does nothing.
/// </summary>
public sealed class BackKey : Behaviour
{
    private Button _button = null!;
    private bool _pressedHere;

    protected override void OnCreate() =>
        _button = GetComponent<Button>() ?? throw new InvalidOperationException($"BackKey on '{SceneObject.Path}' needs a Button on the same object");

    protected override void OnDisable() => _pressedHere = false;

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape)) _pressedHere = true;
        if (!input.GetKeyUp(Key.Escape) || !_pressedHere) return;
        _pressedHere = false;
        if (_button.IsInteractable() && !World.GetSystem<SceneManager>().IsLoading) _button.onClick.Invoke();
    }
}
