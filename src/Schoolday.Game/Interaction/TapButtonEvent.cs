using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// A button to tap again and again until a bar fills: each press runs <see cref="OnButtonClick"/>
/// (normally bound to <see cref="OnTap"/>), and a full bar runs <see cref="OnTriggerEvent"/> once
/// and hides the button and the bar. Bound to <see cref="OnEvenTap"/> instead, every tap fills an
/// equal share of the bar, <see cref="Taps"/> of them fill it, and <see cref="GoalLabel"/> says
/// how many are done: a goal the player can see coming.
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

    /// <summary>How many taps of <see cref="OnEvenTap"/> fill the bar.</summary>
    public int Taps = 6;

    /// <summary>Reads "done / needed" for <see cref="OnEvenTap"/>; may be empty.</summary>
    public TextLabel? GoalLabel;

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
        ShowGoal();
    }

    /// <summary>Adds a random step from 0 to <paramref name="MaxInput"/> (at most 1) to the bar.</summary>
    public void OnTap(float MaxInput)
    {
        float step = GameMath.Clamp01(World.Random.Range(0f, MaxInput));
        Slider.value += step;
        if (Slider.value >= 1f) OnEvent();
    }

    /// <summary>Adds one of <see cref="Taps"/> equal shares of the bar; the last one fills it to its maximum.</summary>
    public void OnEvenTap()
    {
        int taps = Math.Max(1, Taps);
        int done = Math.Min(taps, (int)MathF.Round(Slider.value / Slider.maxValue * taps) + 1);
        Slider.value = Slider.maxValue * done / taps;
        ShowGoal();
        if (done >= taps) OnEvent();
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

    private void ShowGoal()
    {
        int taps = Math.Max(1, Taps);
        TapGoal.Show(GoalLabel, (int)MathF.Round(Slider.value / Slider.maxValue * taps), taps);
    }

    private void Press()
    {
        OnButtonClick.Invoke();
        ConditionalEvents?.OnEvent();
    }
}
