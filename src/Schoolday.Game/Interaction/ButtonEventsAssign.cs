using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Takes over a HUD action button: <see cref="AssignEvents"/> shows it with an icon, and one press
/// runs <see cref="OnButtonClick"/> and hides it again. The button's own designer entries stay and
/// run before this component's handler.
/// </summary>
public sealed class ButtonEventsAssign : Behaviour
{
    private readonly Action _press;

    public ButtonEventsAssign() => _press = Press;

    public Button? Button;
    public bool ActiveOnAssign = true;
    public ButtonSpriteType Sprite = ButtonSpriteType.None;
    public readonly EventHook OnButtonClick = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    public void AssignEvents()
    {
        if (Button is null)
        {
            World.Log.Error("Button Not Assigned");
            return;
        }
        if (ActiveOnAssign) Button.SceneObject.SetActive(true);
        Button.onClick.RemoveAllListeners();
        Button.onClick.AddListener(_press);
        ActionIcons.Put(Button, Sprite);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;

    public void RemoveConditionalEvent() => ConditionalEvents = null;

    private void Press()
    {
        OnButtonClick.Invoke();
        ConditionalEvents?.OnEvent();
        // One press per assignment: the next one needs the button assigned again.
        Button!.onClick.RemoveAllListeners();
        Button.SceneObject.SetActive(false);
    }
}
