using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// A button to tap again and again until a bar fills: each press runs <see cref="OnButtonClick"/>
/// (normally bound to <see cref="OnTap"/>), and a full bar runs <see cref="OnTriggerEvent"/> once
/// and hides the button and the bar.
/// </summary>
public sealed class TapButtonEvent : Behaviour
{
    private readonly Action _press;

    public TapButtonEvent() => _press = Press;

    [SetInScene]
    public Button Button = null!;

    /// <summary>The progress bar; full at value 1.</summary>
    [SetInScene]
    public Slider Slider = null!;

    public readonly EventHook OnButtonClick = new();
    public readonly EventHook OnTriggerEvent = new();
    public ConditionalTriggerEvents? ConditionalEvents;

    /// <summary>Shows the button and the bar; a bar already on screen keeps its value.</summary>
    public void AssignEvents()
    {
        if (!Slider.SceneObject.ActiveInHierarchy)
        {
            Slider.SceneObject.SetActive(true);
            Slider.value = 0f;
        }
        Button.SceneObject.SetActive(true);
        Button.onClick.RemoveAllListeners();
        Button.onClick.AddListener(_press);
    }

    /// <summary>Adds a random step from 0 to <paramref name="MaxInput"/> (at most 1) to the bar.</summary>
    public void OnTap(float MaxInput)
    {
        float step = GameMath.Clamp01(World.Random.Range(0f, MaxInput));
        Slider.value += step;
        if (Slider.value >= 1f) OnEvent();
    }

    /// <summary>The bar is full: the reaction runs, then the button and the bar go.</summary>
    public void OnEvent()
    {
        OnTriggerEvent.Invoke();
        Button.onClick.RemoveAllListeners();
        Button.SceneObject.SetActive(false);
        Slider.SceneObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;

    public void RemoveConditionalEvent() => ConditionalEvents = null;

    private void Press()
    {
        OnButtonClick.Invoke();
        ConditionalEvents?.OnEvent();
    }
}
