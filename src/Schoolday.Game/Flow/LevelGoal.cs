using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Flow;

/// <summary>
/// Where the running level wants the player next: a place of the current activity that reacts to
/// the player walking into it (a door, the sink, the car's door, the school gate), the one its
/// hooks switched on last where there is one.
/// Looked up again a few times a second, since the level's hooks switch those places on and off.
/// </summary>
public sealed class LevelGoal
{
    private const float LookupSeconds = 0.25f;
    private const float ReachedSquared = 1.5f * 1.5f;

    private readonly List<TriggerEvents> _places = new();
    private readonly List<TriggerEvents> _seen = new();
    private double _nextLookup;
    private Transform? _goal;

    /// <summary>The goal's position now, or null while the level offers none.</summary>
    public Vector3? Position(World world, Vector3 player)
    {
        if (world.Time.RealTime >= _nextLookup || _goal is { IsDestroyed: true })
        {
            _nextLookup = world.Time.RealTime + LookupSeconds;
            _goal = Choose(player);
        }
        if (_goal is null || _goal.IsDestroyed || !_goal.SceneObject.ActiveInHierarchy) return null;
        return _goal.Position;
    }

    /// <summary>Forgets the last goal, so the next question looks again (a dialogue has just switched places on).</summary>
    public void Refresh() => _nextLookup = 0;

    // The place the level switched on last (its hooks open the next place as the story goes on),
    // else the one it was, else the nearest.
    private Transform? Choose(Vector3 player)
    {
        if (!ActivityManager.HasLiveInstance || ActivityManager.Instance.CurrentACtivity is not { } activity) return null;
        _places.Clear();
        activity.SceneObject.GetComponentsInChildren(_places);
        Transform? nearest = null, newest = null;
        float nearestDistance = float.PositiveInfinity, newestDistance = float.PositiveInfinity;
        bool currentStill = false;
        for (int i = _places.Count - 1; i >= 0; i--)
        {
            var place = _places[i];
            if (!place.IsActiveAndEnabled || !ReactsToPlayer(place))
            {
                _places.RemoveAt(i);
                continue;
            }
            Vector3 to = place.Transform.Position - player;
            float d = to.X * to.X + to.Z * to.Z;
            // The place she stands at is where she is, not where to go next.
            if (d < ReachedSquared) continue;
            if (place.Transform == _goal) currentStill = true;
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = place.Transform;
            }
            if (_seen.Count > 0 && !_seen.Contains(place) && d < newestDistance)
            {
                newestDistance = d;
                newest = place.Transform;
            }
        }
        _seen.Clear();
        _seen.AddRange(_places);
        return newest ?? (currentStill ? _goal : nearest);
    }

    private static bool ReactsToPlayer(TriggerEvents place)
    {
        foreach (var tag in place.TriggerTags)
        {
            if (tag == "Player") return true;
        }
        return false;
    }
}
