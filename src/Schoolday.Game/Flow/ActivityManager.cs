using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Flow;

/// <summary>
/// Collects the level's activities (the direct children of <see cref="Activities"/>, in order),
/// activates the one at the saved index, and offers the progression operations that hooks and
/// buttons call: unlock, advance, select, fail.
/// </summary>
/// <remarks>
/// The day ends after the last activity: advancing from it, or starting on a saved index past it
/// (a skip from the last level, or an index saved by a build with more activities), plays no
/// activity and fires <see cref="OnDayComplete"/> instead, with the saved index kept on the last
/// activity; there is no level after the last to unlock. A negative saved index plays the first
/// activity.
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

    /// <summary>Fires when the day is over: the last activity is done and there is none to play.</summary>
    public readonly EventHook OnDayComplete = new();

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
    public void NextActivity() => ActivateSaved(out _);

    /// <summary>
    /// Unlocks the next level when the activity being played is the highest unlocked one and a
    /// next level exists.
    /// </summary>
    public void NexActivityUnlock()
    {
        var prefs = World.Prefs;
        int unlocked = prefs.GetInt(SaveManager.UnlockedLevelsKey);
        if (unlocked != _save.Activity) return;
        if (Activity.Length > 0 && unlocked >= Activity.Length - 1) return;
        prefs.SetInt(SaveManager.UnlockedLevelsKey, unlocked + 1);
    }

    /// <summary>Moves the saved index on by one; activates nothing.</summary>
    public void NextActvityPref() => _save.Activity++;

    /// <summary>Sets the saved index; despite the name it unlocks and activates nothing.</summary>
    public void NexActivityUnlock(int i) => _save.Activity = i;

    /// <summary>Advances to the next activity inside the running scene; after the last one the day ends.</summary>
    public void NextActivityLoad()
    {
        _save.Activity++;
        if (!ActivateSaved(out int index)) return;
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

    // Only the activity at the saved index stays active; past the last one the day ends. False
    // when no activity was made current.
    private bool ActivateSaved(out int index)
    {
        for (int i = 0; i < Activity.Length; i++) Activity[i].SetActive(false);
        if (!TrySavedIndex(out index)) return false;
        if (index >= Activity.Length)
        {
            EndDay();
            return false;
        }
        Activity[index].SetActive(true);
        CurrentACtivity = Activity[index].GetComponent<Activity>();
        return true;
    }

    // The day is over: no activity runs, and the saved index rests on the last activity.
    private void EndDay()
    {
        _save.Activity = Activity.Length - 1;
        CurrentACtivity = null;
        Analytics.Write(World.Log, "Day Completed");
        OnDayComplete.Invoke();
    }

    // The saved index; a negative one is brought to the first activity (and saved so). An index
    // past the last activity is handed back as it is: the day is over.
    private bool TrySavedIndex(out int index)
    {
        index = _save.Activity;
        if (Activity.Length == 0)
        {
            World.Log.Error($"'{Activities?.Path}' has no activities to play");
            return false;
        }
        if (index >= 0) return true;
        World.Log.Warning($"Saved activity {index} is not among the {Activity.Length} activities; playing activity 0");
        index = 0;
        _save.Activity = 0;
        return true;
    }
}
