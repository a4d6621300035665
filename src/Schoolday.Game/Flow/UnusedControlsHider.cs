using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;

namespace Schoolday.Game.Flow;

/// <summary>
/// Keeps the walking controls (stick, run, jump) off the screen while a moment does not use them:
/// while the player has no control (a dialogue, a focus, the car, a cutscene that took her figure)
/// and while any of <see cref="Moments"/> is showing (the chore's tap button, the puzzle). The car's
/// controls (steering, brake, accelerator, getting out) go the same way while she drives: during a
/// focus (a dialogue's or the shop's close-up), a cutscene or a moment.
/// </summary>
public sealed class UnusedControlsHider : Behaviour
{
    /// <summary>The HUD's walking controls.</summary>
    [SetInScene]
    public UIGroup Controls = null!;

    /// <summary>The driving controls (the level shows them only while she drives).</summary>
    public UIGroup[] CarControls = [];

    /// <summary>Objects that, while active, run a moment of their own (the tap button, the puzzle board).</summary>
    public SceneObject[] Moments = [];

    private PlayerInput? _input;

    /// <summary>Whether the walking controls are shown this frame.</summary>
    public bool Shown { get; private set; } = true;

    /// <summary>Whether the driving controls may show this frame (they do while she drives).</summary>
    public bool CarShown { get; private set; } = true;

    protected override void OnAfterFrame()
    {
        if (_input is null || _input.IsDestroyed)
            _input = GameManager.HasLiveInstance ? GameManager.Instance.Player?.GetComponent<PlayerInput>() : null;
        bool quiet = !AnyMoment() && !InCutscene();
        bool shown = _input is { IsActiveAndEnabled: true, CanControl: true } && quiet;
        Shown = shown;
        Show(Controls, shown);
        CarShown = quiet && !(CameraManager.HasLiveInstance && CameraManager.Instance.focus);
        for (int i = 0; i < CarControls.Length; i++) Show(CarControls[i], CarShown);
    }

    private static void Show(UIGroup group, bool shown)
    {
        group.alpha = shown ? 1f : 0f;
        group.blocksInput = shown;
        group.interactable = shown;
    }

    // Cutscenes switch the orbit rig off while their own camera films.
    private static bool InCutscene() =>
        CameraManager.HasLiveInstance && !CameraManager.Instance.MainCamera.SceneObject.ActiveInHierarchy;

    private bool AnyMoment()
    {
        for (int i = 0; i < Moments.Length; i++)
        {
            if (Moments[i].ActiveInHierarchy) return true;
        }
        return false;
    }
}
