using System.Globalization;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.Vehicle;
using Schoolday.Engine.Physics;
using Schoolday.Game.Interaction;
using Schoolday.Game.Players;
using Schoolday.Game.Shop;

namespace Schoolday.Game.Flow;

/// <summary>
/// Starts a gameplay level and owns the switches of the whole level: walking or driving, the
/// global time scale, and the progression shortcuts (pay the last reward again, skip the level).
/// Many of its operations exist only for designers' hooks and buttons.
/// </summary>
public sealed class GameManager : Manager<GameManager>
{
    /// <summary>The player character's animator; its object carries the body, collider and controls.</summary>
    [SetInScene]
    public Animator Player = null!;

    /// <summary>The drivable car; only its control switch is used here.</summary>
    [SetInScene]
    public CarController Car = null!;

    /// <summary>True while the level is in car control mode.</summary>
    public bool PlayerisDriving;

    /// <summary>The reward of the activity completed last; <see cref="DoubleCash"/> pays it again.</summary>
    public int DoubleXCash;

    protected override void OnFirstFrame()
    {
        World.Time.TimeScale = 1f;
        World.Time.TargetFrameRate = 60;
        GameInit();
    }

    /// <summary>
    /// The level start-up: camera, HUD, save state, dialogue, activities, cutscenes, wardrobe and
    /// tap input are initialised in that order, then the player walks. Each manager is taken at
    /// the moment of its step. The activity opens from a routine, so after every later step.
    /// A missing manager or player is named in one error and its step is skipped.
    /// </summary>
    public void GameInit()
    {
        if (Present<CameraManager>()) CameraManager.Instance.Init();
        if (Present<UIManager>()) UIManager.Instance.Init();
        if (Present<SaveManager>()) SaveManager.Instance.Init();
        if (Present<DialogueManager>()) DialogueManager.Instance.Init();
        var activities = Present<ActivityManager>() ? ActivityManager.Instance : null;
        activities?.Init();
        if (Present<TimelineManager>()) TimelineManager.Instance.Init();
        if (Present<WardrobeManager>()) WardrobeManager.Instance.Init();
        if (Present<TapManager>()) TapManager.Instance.Init();
        if (Player is null) World.Log.Error($"GameManager on '{SceneObject.Path}' has no Player: the level starts without a player character");
        if (Car is null) World.Log.Error($"GameManager on '{SceneObject.Path}' has no Car: the level cannot switch to driving");
        Drive(false);
        if (activities is not null) GoogleAnalytic("Level " + activities.currentActivityNum.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Switches between walking (false) and car control (true); placing the player is left to the hooks.</summary>
    public void Drive(bool isDrive)
    {
        // A level without a car or player was reported at start-up; the other switches still follow.
        if (Car is not null) Car.CanControl = isDrive;
        if (Player is not null)
        {
            var character = Player.SceneObject;
            if (character.GetComponent<RigidBody>() is { } body) body.IsKinematic = isDrive;
            if (character.GetComponent<Collider>() is { } collider) collider.Enabled = !isDrive;
            if (character.GetComponent<PlayerInput>() is { } input) input.CanControl = !isDrive;
            if (character.GetComponent<PlayerMovement>() is { } movement) movement.Enabled = !isDrive;
        }
        if (CameraManager.HasLiveInstance) CameraManager.Instance.Drive(isDrive);
        if (UIManager.HasLiveInstance) UIManager.Instance.Drive(isDrive);
        PlayerisDriving = isDrive;
    }

    /// <summary>Writes an analytics line to the engine log; no analytics service is contacted.</summary>
    public void GoogleAnalytic(string Msg) => Analytics.Write(World.Log, Msg);

    public void PlayerInit() => Drive(false);

    public void DriveNoAnim(bool isDrive) => Drive(isDrive);

    /// <summary>Places the player character at <paramref name="t"/>'s world position and rotation in one step.</summary>
    public void SetPlayerRotationAndPosition(Transform t) => Player.Transform.SetPositionAndRotation(t.Position, t.Rotation);

    /// <summary>Detaches <paramref name="t"/> from its parent, keeping its world placement.</summary>
    public void UnParent(Transform t) => t.SetParent(null, keepWorldPlacement: true);

    /// <summary>Sets the global time scale; 0 holds every scaled wait until a positive scale.</summary>
    public void SetTimeScale(float t) => World.Time.TimeScale = t;

    /// <summary>Pays the last reward once more; the completion panel then shows twice the reward.</summary>
    public void DoubleCash()
    {
        UIManager.Instance.ActivityCompleteCashTxt.text = SaveManager.Money(2 * DoubleXCash);
        SaveManager.Instance.AddCash(DoubleXCash);
    }

    /// <summary>Counts the current activity as done and reloads the level on the next one.</summary>
    public void SkipLevel()
    {
        // Unlock first: it compares against the index before it moves on.
        ActivityManager.Instance.NexActivityUnlock();
        ActivityManager.Instance.NextActvityPref();
        UIManager.Instance.SceneLoad("GamePlay");
    }

    public void PauseAdds() => World.Log.Info("PauseAddsCalled");

    public void LevelCompletedAds() => World.Log.Info("LevelCompletedAdsCalled");

    public void RewardedAds() => World.Log.Info("RewardedVideoCalled");

    private bool Present<T>() where T : Manager<T>
    {
        if (Manager<T>.HasLiveInstance) return true;
        World.Log.Error($"GameInit: the scene has no {typeof(T).Name}; its start-up step is skipped");
        return false;
    }
}
