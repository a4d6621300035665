using Schoolday.Engine.UI;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>Presses a button from a hook: its designer entries and run-time listeners run as on a click.</summary>
public sealed class ButtonInvoker : Behaviour
{
    [SetInScene]
    public Button Button = null!;

    public void OnClickInvokeButtton() => Button.onClick.Invoke();
}
