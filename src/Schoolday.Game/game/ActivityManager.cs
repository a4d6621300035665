using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Ads;

namespace Schoolday.Game;

/// <summary>
/// Collects the level's activities (the direct children of <see cref="Activities"/>, in order),
/// activates the one at the saved index, and offers the progression operations that hooks and
/// buttons call: unlock, advance, select, fail.
/// </summary>
/// <remarks>
/// A saved index outside the activities (after advancing past the last one, or saved by a build
/// with more activities) plays the nearest activity, usually the last, and the saved index is
/// corrected to it, so the player always has a level to play and the unlock rule keeps comparing
/// against a real level.
/// </remarks>
public sealed class ActivityManager : Manager<ActivityManager>
{
    /// <summary>The parent whose direct children are the activities.</summary>
    public SceneObject? Activities;

    /// <summary>The activities in child order (filled by <see cref="Init"/>).</summary>
    public SceneObject[] Activity = [];

    /// <summary>The activity made current by <see cref="NextActivity"/> or <see cref="NextActivityLoad"/>.</summary>
    public Activity? CurrentACtivity;

    /// <summary>Number of the activity made current by the last <see cref="NextActivityLoad"/>.</summary>
    public int currentActivityNum;

    private SaveManager _save = null!;

    public void Init()
    {
        _save = SaveManager.Instance;
        if (Activities is null)
        {
            World.Log.Error($"ActivityManager on '{SceneObject.Path}' has no Activities parent: the level has no activities");
            return;
        }
        var parent = Activities.Transform;
        Activity = new SceneObject[parent.ChildCount];
        for (int i = 0; i < Activity.Length; i++) Activity[i] = parent.GetChild(i).SceneObject;
        NextActivity();
    }

    /// <summary>Deactivates every activity and activates the one at the saved index.</summary>
    public void NextActivity()
    {
        DeactivateAll();
        if (!TrySavedIndex(out int index)) return;
        Activity[index].SetActive(true);
        CurrentACtivity = Activity[index].GetComponent<Activity>();
    }

    /// <summary>Unlocks the next level when the activity being played is the highest unlocked one.</summary>
    public void NexActivityUnlock()
    {
        var prefs = World.Prefs;
        int unlocked = prefs.GetInt(SaveManager.UnlockedLevelsKey);
        if (unlocked == _save.Activity) prefs.SetInt(SaveManager.UnlockedLevelsKey, unlocked + 1);
    }

    /// <summary>Moves the saved index on by one; activates nothing.</summary>
    public void NextActvityPref() => _save.Activity++;

    /// <summary>Sets the saved index; despite the name it unlocks and activates nothing.</summary>
    public void NexActivityUnlock(int i) => _save.Activity = i;

    /// <summary>Advances to the next activity inside the running scene.</summary>
    public void NextActivityLoad()
    {
        _save.Activity++;
        DeactivateAll();
        if (!TrySavedIndex(out int index)) return;
        Activity[index].SetActive(true);
        CurrentACtivity = Activity[index].GetComponent<Activity>();
        currentActivityNum = index;
        AdPlacements.RequestInterstitial(Adspref.GameEnd);
    }

    /// <summary>Runs the current activity's failure hook, then asks for an interstitial.</summary>
    public void CurrentActivityFailed()
    {
        if (CurrentACtivity is not null) CurrentACtivity.ActivityFailed();
        AdPlacements.RequestInterstitial(Adspref.GameEnd);
    }

    /// <summary>Saves and activates a random activity, next to whatever runs already.</summary>
    public void RandomLevel()
    {
        if (Activity.Length == 0) return;
        int index = World.Random.Range(0, Activity.Length);
        _save.Activity = index;
        Activity[index].SetActive(true);
    }

    private void DeactivateAll()
    {
        for (int i = 0; i < Activity.Length; i++) Activity[i].SetActive(false);
    }

    // The saved index, brought into range (and saved so) when it points past the activities.
    private bool TrySavedIndex(out int index)
    {
        index = _save.Activity;
        if (Activity.Length == 0)
        {
            World.Log.Error($"'{Activities?.Path}' has no activities to play");
            return false;
        }
        if (index >= 0 && index < Activity.Length) return true;
        int saved = index;
        index = Math.Clamp(index, 0, Activity.Length - 1);
        _save.Activity = index;
        World.Log.Warning($"Saved activity {saved} is not among the {Activity.Length} activities; playing activity {index}");
        return true;
    }
}
